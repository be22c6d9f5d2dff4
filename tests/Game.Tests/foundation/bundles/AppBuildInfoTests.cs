/*
 * Checks how AppBuildInfo.TryReadInfo turns a JSON text resource into a value, with the text
 * registered in memory under the name "AppBuildInfo". A text that cannot be read returns false and
 * logs an error, whereas a missing resource returns false and logs nothing.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Bundles;

namespace Game.Tests.Foundation.Bundles;

public sealed class AppBuildInfoTests
{
    /// <summary>
    /// An unquoted 412 is still read as the text "412", missing fields stay null and unknown ones
    /// are ignored. Names match by case, so "buildbranch" fills nothing, and an object in place of
    /// the number fails the whole read.
    /// </summary>
    [Theory]
    [InlineData("{\"BuildNumber\":\"412\",\"BuildBranch\":\"release\",\"BuildTime\":\"2024-05-01T10:00:00Z\",\"Other\":1}", true, "412", "release", "2024-05-01T10:00:00Z", false)]
    [InlineData("{\"BuildNumber\":\"412\"}", true, "412", null, null, false)]
    [InlineData("{\"BuildNumber\":412,\"buildbranch\":\"x\"}", true, "412", null, null, false)]
    [InlineData("{\"BuildNumber\":", false, null, null, null, true)]
    [InlineData("{\"BuildNumber\":{\"a\":1}}", false, null, null, null, true)]
    [InlineData("[]", false, null, null, null, true)]
    [InlineData("", false, null, null, null, true)]
    public void Build_information_is_read_by_field_name_and_a_bad_text_is_logged(string text, bool read, string? number, string? branch, string? time, bool logged)
    {
        // The folder name is unique and the folder is never created, so no file on disk can supply
        // the resource.
        var resources = new Resources(Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N")));
        resources.Register("AppBuildInfo", new TextAsset("AppBuildInfo", text));
        using var log = Log.Capture();

        Assert.Equal(read, AppBuildInfo.TryReadInfo(resources, out var info));

        Assert.Equal(new AppBuildInfo { BuildNumber = number, BuildBranch = branch, BuildTime = time }, info);
        Assert.Equal(logged, log.Contains(LogLevel.Error, "AppBuildInfo"));
    }

    [Fact]
    public void A_build_without_the_resource_reads_nothing_and_logs_nothing()
    {
        var resources = new Resources(Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N")));
        using var log = Log.Capture();

        Assert.False(AppBuildInfo.TryReadInfo(resources, out var info));

        Assert.Equal(default, info);
        Assert.Empty(log.Entries);
    }
}
