/*
 * Tests how Resources turns a path into an asset, from the data files beside the test assembly,
 * from files written to a temp folder, or from assets registered in code. Faults in content are
 * expected as null plus a logged error, so most tests capture the log around the load. The
 * template tests go on to Instantiate and inspect the components declared in SampleComponents. The
 * World field is built before each test, so those instances have somewhere to live, and is
 * disposed after it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tests.Storage;

namespace Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Based on the folder the tests run from, not the current directory, which depends on how the
    /// run was started.
    /// </summary>
    private static readonly string DataRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Data");
    private readonly World _world = new();
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        _world.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void AMissingPathLogsAndGivesNull()
    {
        var resources = new Resources(DataRoot);
        using var log = Log.Capture();

        Assert.Null(resources.Load<TextAsset>("Nowhere/Thing"));
        Assert.Null(resources.Load<Template>("UISystem/Windows/NoSuchWindow"));
        Assert.True(log.Contains(LogLevel.Error, "\"Nowhere/Thing\""));
        Assert.True(log.Contains(LogLevel.Error, "\"UISystem/Windows/NoSuchWindow\""));

        // Asking whether something exists is not a fault.
        using var quiet = Log.Capture();
        // The same missing path as above, but through TryLoad, which answers false and leaves the
        // log empty.
        Assert.False(resources.TryLoad<TextAsset>("Nowhere/Thing", out _));
        Assert.Empty(quiet.Entries);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    public void PathsThatLeaveTheContentFolderAreRefused(string path)
    {
        File.WriteAllText(_temp.File("secret.txt"), "x");
        var resources = new Resources(Path.Combine(_temp.Path, "content"));
        using var log = Log.Capture();

        Assert.Null(resources.Load<TextAsset>(path));
        // A missing file gives null as well, so the word in the log is what proves that the path
        // was turned away.
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void SettingsTextsAndRegisteredAssetsLoad()
    {
        var resources = new Resources(DataRoot);
        var window = new CodeTemplate("X", _ => { });
        resources.Register("UISystem/Windows/X", window);
        var made = 0;
        // The counter shows how often the factory runs. Two loads below return the same object and
        // leave it at 1, so the first result is kept.
        resources.Register("Config/Made", () => new SampleSettings { Count = ++made });

        var settings = resources.Load<SampleSettings>("Settings/SampleSettings")!;
        Assert.Equal(("fast", 3), (settings.Name, settings.Count));
        Assert.Equal(new Vector3(0, -9.8f, 0), settings.Gravity);
        Assert.Equal(new ColorF(1, 0.5f, 0), settings.Colour);
        // A second load hands out the same object, so a change made by one user is seen by the
        // others.
        Assert.Same(settings, resources.Load<SampleSettings>("Settings/SampleSettings"));

        Assert.Equal("{ \"BuildNumber\": \"417\" }", resources.Load<TextAsset>("AppBuildInfo")!.Text);
        Assert.Same(window, resources.Load<Template>("UISystem/Windows/X"));
        Assert.Same(resources.Load<SampleSettings>("Config/Made"), resources.Load<SampleSettings>("Config/Made"));
        Assert.Equal(1, made);

        using var log = Log.Capture();
        // The path is known but holds a template. Asking for another type gives null and an error
        // instead of a failed cast.
        Assert.Null(resources.Load<TextAsset>("UISystem/Windows/X"));
        Assert.True(log.Contains(LogLevel.Error, "not a TextAsset"));
    }

    /// <summary>
    /// Each case pairs a faulty text with a part of the message it must cause. The reasons point at
    /// the exact spot: two numbers where a position needs three are reported as
    /// children[0].position, and System.String is refused although such a type exists, because it
    /// is no component.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", ", "not valid JSON")]
    [InlineData("{ \"name\": \"A\", \"colour\": 1 }", "unknown key \"colour\"")]
    [InlineData("{ \"components\": [ { \"type\": \"NoSuchComponent\" } ] }", "no component class is named \"NoSuchComponent\"")]
    [InlineData("{ \"components\": [ { \"type\": \"SampleSpinner\", \"properties\": { \"Sped\": 1 } } ] }", "no settable field or property \"Sped\"")]
    [InlineData("{ \"components\": [ { \"type\": \"SampleSpinner\", \"properties\": { \"Speed\": \"fast\" } } ] }", "does not fit Single")]
    [InlineData("{ \"children\": [ { \"name\": \"C\", \"position\": [1, 2] } ] }", "children[0].position")]
    [InlineData("{ \"layer\": 40 }", "layer must be 0..31")]
    [InlineData("{ \"components\": [ { \"type\": \"System.String\" } ] }", "no component class")]
    public void ACorruptTemplateFileLogsItsPathAndReason(string text, string reason)
    {
        var root = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "Bad"));
        var file = Path.Combine(root, "Bad", "Broken.template.json");
        File.WriteAllText(file, text);
        var resources = new Resources(root);
        using var log = Log.Capture();

        Assert.Null(resources.Load<Template>("Bad/Broken"));

        // One fault gives exactly one error line, so a failure is not reported again by the
        // callers above it.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // The full file name is expected, not just the resource path, so that the reader of the
        // log can open the file.
        Assert.Contains(file, line.Message);
        Assert.Contains(reason, line.Message);
    }

    /// <summary>
    /// The first case resolves, the second names a template that does not exist, and the third
    /// gives a number where a path belongs.
    /// </summary>
    [Theory]
    [InlineData("\"Bullets/Shot\"", null)]
    [InlineData("\"Bullets/NoSuchShot\"", "could not be loaded")]
    [InlineData("3", "named by its resource path")]
    public void ATemplateNamedInsideAMembersValueIsLoadedByItsPath(string shot, string? fault)
    {
        var root = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "Attacks"));
        // With two dollar signs single braces are plain JSON and double ones insert the value. The
        // shot text brings its own quotes, so that the bare 3 can be tried as well.
        File.WriteAllText(
            Path.Combine(root, "Attacks", "Set.template.json"),
            $$"""{ "components": [ { "type": "SampleVolleys", "properties": { "Volleys": [ { "Shot": {{shot}}, "Count": 2 }, { "Shot": null } ] } } ] }""");
        var resources = new Resources(root);
        var bullet = new CodeTemplate("Shot", _ => { });
        // Registered before the load, because the names inside a template are resolved while it
        // loads and not when it is instantiated.
        resources.Register("Bullets/Shot", bullet);
        using var log = Log.Capture();

        var template = resources.Load<Template>("Attacks/Set");

        // One bad name fails the whole template: null comes back, rather than a template with an
        // empty shot.
        if (fault is not null)
        {
            Assert.Null(template);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(fault));
            return;
        }

        var volleys = template!.Instantiate().GetComponent<SampleVolleys>()!.Volleys;
        // The very object that was registered, not a copy. The second volley's explicit null is
        // accepted and is no fault.
        Assert.Same(bullet, volleys[0].Shot);
        Assert.Equal(2, volleys[0].Count);
        Assert.Null(volleys[1].Shot);
    }

    /// <summary>
    /// In the faulty case the first sprite is good, so a single bad name in an array is enough to
    /// refuse the template.
    /// </summary>
    [Theory]
    [InlineData("[\"Signs/Arrow\", \"Signs/Stop\"]", null)]
    [InlineData("[\"Signs/Arrow\", \"Signs/NoSuchSign\"]", "could not be loaded")]
    public void ATemplateNamesItsSpritesByPath(string pictures, string? fault)
    {
        var root = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "Sign.template.json"), $$"""{ "components": [ { "type": "SampleSign", "properties": { "Pictures": {{pictures}} } } ] }""");
        var resources = new Resources(root);
        var arrow = new Engine.UI.Sprite(new Engine.Rendering.Texture2D(2, 2), name: "Arrow");
        var stop = new Engine.UI.Sprite(new Engine.Rendering.Texture2D(2, 2), name: "Stop");
        resources.Register("Signs/Arrow", arrow);
        // One sprite is registered as an object and the other through a factory, so both kinds are
        // reached from inside a template.
        resources.Register<Engine.UI.Sprite>("Signs/Stop", () => stop);
        using var log = Log.Capture();

        var template = resources.Load<Template>("Sign");

        if (fault is not null)
        {
            Assert.Null(template);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(fault));
            return;
        }

        // The order in the file is kept in the array.
        Assert.Equal([arrow, stop], template!.Instantiate().GetComponent<SampleSign>()!.Pictures);
    }

    [Fact]
    public void ARootMemberIsReadFromTheFileWithoutMakingACopy()
    {
        var root = Path.Combine(_temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(
            Path.Combine(root, "Levels", "One.template.json"),
            """{ "components": [ { "type": "SampleMarker" }, { "type": "SampleSpinner", "properties": { "Steps": [4, 5], "Speed": 2 } } ], "children": [ { "name": "Deep", "components": [ { "type": "SampleSpinner", "properties": { "Mode": "Slow" } } ] } ] }""");
        // The cast holds because a template read from a file is a DataTemplate; reading members
        // without a copy is asked of that class.
        var template = (DataTemplate)new Resources(root).Load<Template>("Levels/One")!;

        Assert.True(template.TryReadRootMember(typeof(SampleSpinner), "Steps", out var steps));
        Assert.Equal([4, 5], (List<int>)steps!);
        Assert.True(template.TryReadRootMember(typeof(SampleSpinner), "Steps", out var again));
        // Each read builds a fresh list, so a caller may change what it gets without touching the
        // template.
        Assert.NotSame(steps, again);

        // Only the root's own components count, and only the members the file sets.
        Assert.False(template.TryReadRootMember(typeof(SampleSpinner), "Mode", out _));
        // The root has no SampleVolleys at all, which answers false with a null value instead of
        // throwing.
        Assert.False(template.TryReadRootMember(typeof(SampleVolleys), "Volleys", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void ATemplateFileBuildsItsTreeWithComponentValuesSetBeforeWaking()
    {
        var resources = new Resources(DataRoot);
        var shot = new CodeTemplate("Shot", _ => { });
        // The window file names this path for its Shot, so it has to be known before the load
        // below.
        resources.Register("Bullets/Shot", shot);

        var template = resources.Load<Template>("UISystem/Windows/SampleWindow")!;
        var a = template.Instantiate();
        // A second copy, needed to show further down that the two do not share a list.
        var b = template.Instantiate();

        Assert.Equal(("SampleWindow", 5, "UI"), (a.Name, a.Layer, a.Tag));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // Compared by the angle between them, since rounding would upset an exact comparison of
        // quaternions.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), a.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);

        var spinner = a.GetComponent<SampleSpinner>()!;
        Assert.True(spinner.Awoken);
        // The field starts at -1 and is copied from Speed in Awake, so 2.5 proves that the file's
        // value was in place by then.
        Assert.Equal(2.5f, spinner.SpeedAtAwake);
        Assert.Equal(Vector3.UnitY, spinner.Axis);
        Assert.Equal(new ColorF(1, 128 / 255f, 0), spinner.Tint);
        Assert.Equal([1, 2, 3], spinner.Steps);
        // Label has no setter; the text can only have come through the private field behind it.
        Assert.Equal("private field", spinner.Label);
        Assert.Equal(SampleMode.Fast, spinner.Mode);
        Assert.Same(shot, spinner.Shot);

        // Copies share no mutable values.
        Assert.NotSame(spinner.Steps, b.GetComponent<SampleSpinner>()!.Steps);

        Assert.Equal(["Panel", "Hidden", "Off"], a.Transform.Children.Select(c => c.Name));
        var panel = a.Transform.Find("Panel")!;
        Assert.Equal(new Vector3(0, 0, 1), panel.LocalPosition);
        Assert.Equal(7, panel.GameObject.GetComponent<SampleMarker>()!.Id);
        var hidden = a.Transform.Find("Hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        // Deep is inactive through its parent: ActiveInHierarchy takes the Hidden object above it
        // into account.
        Assert.False(hidden.Transform.Find("Deep")!.GameObject.ActiveInHierarchy);
        Assert.False(a.Transform.Find("Off")!.GameObject.GetComponent<SampleSpinner>()!.Enabled);
    }

    [Fact]
    public void ATemplateNamesItsAnimatorControllerByPathAndItsCopiesShareIt()
    {
        var resources = new Resources(DataRoot);
        var template = resources.Load<Template>("Monsters/Ogre")!;
        var a = template.Instantiate();
        var b = template.Instantiate();

        var animator = a.GetComponent<Animator>()!;
        // The controller is shared between copies, so anything that changes while playing has to
        // live in the Animator.
        Assert.Same(animator.Controller, b.GetComponent<Animator>()!.Controller);
        animator.SetTrigger("Clap");
        // Two updates, 1.1 seconds in all, take the trigger and play far enough for the strike to
        // be called once.
        animator.Update(0.1f);
        animator.Update(1f);

        Assert.True(animator.GetCurrentStateInfo().IsName("Clap"));
        Assert.Equal(["Clap"], a.GetComponent<SampleStriker>()!.Strikes);
        // The second copy was neither triggered nor updated, and the shared controller must not
        // carry the strike over to it.
        Assert.Empty(b.GetComponent<SampleStriker>()!.Strikes);
    }

    [Fact]
    public void UnusedAssetsAreReleasedAndHeldOnesStay()
    {
        var resources = new Resources(DataRoot);
        // Loaded inside another method, so that no local here still refers to the asset when it is
        // to be released.
        var dropped = LoadAndDrop(resources);
        var held = resources.Load<TextAsset>("AppBuildInfo")!;

        var released = resources.UnloadUnusedAssets();

        Assert.False(dropped.TryGetTarget(out _));
        // One of the two cached assets goes. The other stays because this method still holds it,
        // not because of its age or type.
        Assert.Equal(1, released);
        Assert.Same(held, resources.Load<TextAsset>("AppBuildInfo"));
        Assert.Equal(1, resources.CachedCount);
        // Without this the runtime may treat held as dead after its last use above, and the asset
        // could be collected too early.
        GC.KeepAlive(held);
    }

    /// <summary>
    /// Must not be inlined: the strong reference could then linger in the caller's frame and keep
    /// the asset alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> LoadAndDrop(Resources resources) =>
        new(resources.Load<SampleSettings>("Settings/SampleSettings")!);
}
