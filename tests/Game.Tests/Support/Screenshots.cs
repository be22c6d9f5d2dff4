using Engine.Rendering;

namespace Game.Tests.Support;

/// <summary>Keeps a test's pictures for a person to look at, in the folder named by HALVRICK_TEST_SCREENSHOTS (nowhere when unset).</summary>
public static class Screenshots
{
    public static void Keep(ImageRgba image, string name)
    {
        var folder = Environment.GetEnvironmentVariable("HALVRICK_TEST_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        image.SavePpm(Path.Combine(folder, name + ".ppm"));
    }
}
