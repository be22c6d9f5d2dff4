using Engine.Backend.Raylib;

namespace Game.Tests.Support;

/// <summary>A test that draws into a real window; skipped with a reason where no display can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            Skip = "No display here: run the tests under xvfb-run (.ci/run provides one).";
        }
    }
}
