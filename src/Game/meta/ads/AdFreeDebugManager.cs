using Engine.Core;
using Engine.Di;
using Halvrick.Meta.DebugMenu;

namespace Halvrick.Meta.Ads;

/// <summary>
/// The debug menu's free-advertising switch: while it is on, banners and interstitials stay off, so a tester
/// can play the levels without ad cards in the way.
/// </summary>
public sealed class AdFreeDebugManager(World world, IAdsService ads) : IInitializable, IDisposable
{
    // Only the menu's registry writes it: the field carries the marker, the value arrives through the callback.
    [DebugMenuParameter(typeof(DebugEnableFreeAdModeParameter))]
#pragma warning disable CS0169, CS0649, IDE0044
    private bool emptyBool;
#pragma warning restore CS0169, CS0649, IDE0044

    public bool IsAdFree { get; private set; }

    public void Initialize() => DebugMenuContainer.Of(world).AddInstance(this, (_, value) => SetAdFree(value));

    public void Dispose() => DebugMenuContainer.Of(world).RemoveInstance(this);

    private void SetAdFree(object? value)
    {
        IsAdFree = value is true;
        ads.SetBannerActive(!IsAdFree);
        ads.SetInterstitialsActive(!IsAdFree);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IsAdFree: {0}", IsAdFree));
    }
}
