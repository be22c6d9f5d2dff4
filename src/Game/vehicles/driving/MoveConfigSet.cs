using Engine.Content;

namespace Halvrick.Vehicles;

/// <summary>The two authored driving records, and which one a vehicle gets under the remote flying-control flag.</summary>
public sealed record MoveConfigSet(MoveConfig Default, MoveConfig Flying)
{
    /// <summary>The flying record at flag 1, the default one at any other value.</summary>
    public MoveConfig For(int flyingControlEnabled) => flyingControlEnabled == 1 ? Flying : Default;

    /// <summary>Both records from the game's content; a missing one is an authoring fault.</summary>
    public static MoveConfigSet Load(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return new MoveConfigSet(Require(resources, MoveConfig.DefaultPath), Require(resources, MoveConfig.FlyingPath));
    }

    private static MoveConfig Require(Resources resources, string path) =>
        resources.Load<MoveConfig>(path) ?? throw new InvalidOperationException($"The driving record '{path}' is missing from the content.");
}
