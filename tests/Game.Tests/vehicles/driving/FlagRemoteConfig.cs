using System.Globalization;
using Halvrick.Remote;

namespace Game.Tests.Vehicles.Driving;

/// <summary>A remote record whose flying-control flag the test sets; everything else keeps its default.</summary>
internal sealed class FlagRemoteConfig(int flyingControlEnabled) : IRemoteGameConfigProvider
{
    public int FlyingControlEnabled { get; set; } = flyingControlEnabled;

    public RemoteGameConfig GetGameConfig() => RemoteGameConfig.FromDelivered(
        key => key == RemoteConfigKeys.FlyingControlEnabled ? FlyingControlEnabled.ToString(CultureInfo.InvariantCulture) : null,
        static (_, _, _) => { });
}
