/*
 * Checks when a World calls the callbacks of its components. Probe writes down each callback by
 * name, and the tests create objects, advance the world with Step or Frames, and compare the
 * recorded list. Killer and Thrower disturb a frame from within, by destroying another object or
 * by throwing. New objects are not handed a world, so the World field has to exist before a test
 * makes its first one.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CallbacksRunInFrameOrderAndStartOnce()
    {
        var go = new GameObject("probe");
        var probe = go.AddComponent<Probe>();
        // Both run inside AddComponent, before any frame; Start waits for the first step.
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        // The fixed step is made equal to the frame time, so one Step brings exactly one
        // FixedUpdate and the list can be compared whole.
        _world.Time.FixedDeltaTime = 1f / 60f;
        _world.Step(1f / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], probe.Calls);

        _world.Step(1f / 60f);
        Assert.Single(probe.Calls, c => c == "Start");
        Assert.Equal(2, probe.Calls.Count(c => c == "Update"));

        GameObject.Destroy(go);
        _world.Step(1f / 60f);
        // Destroy takes effect during the next step, and disabling comes before destroying.
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls[^2..]);
        Assert.True(go.IsDestroyed);
        Assert.True(probe.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesOnlyWhenActivated()
    {
        var parent = new GameObject("parent");
        // Switched off before the child is made, so the probe is added under an inactive parent
        // and does not even get its Awake.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();

        _world.Frames(2);
        Assert.Empty(probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        _world.Step(1f / 60f);
        Assert.Contains("Update", probe.Calls);

        parent.SetActive(false);
        // SetActive calls OnDisable at once, without waiting for a frame.
        Assert.Equal("OnDisable", probe.Calls[^1]);
        // Remembered so that the two frames after it can be shown to add no update.
        var updates = probe.Calls.Count(c => c == "Update");
        _world.Frames(2);
        Assert.Equal(updates, probe.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void DestroyedMidFrameTakesNoFurtherCallbacksAndGoesAtFrameEnd()
    {
        var victim = new GameObject("victim").AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Target = victim.GameObject;
        _world.Step(1f / 60f);

        // The killer ran before or after the victim this frame; either way the victim's late update is skipped.
        Assert.DoesNotContain("LateUpdate", victim.Calls);
        Assert.Equal(["OnDisable", "OnDestroy"], victim.Calls[^2..]);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.DoesNotContain(_world.Scenes.ActiveScene.RootObjects, r => r.Name == "victim");
    }

    [Fact]
    public void DestroyOfParentTakesChildrenAndRunsDisableBeforeAnyDestroy()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        // Shared is set after AddComponent has already woken the probe, so the common list begins
        // with the callbacks of the destruction.
        parent.AddComponent<Probe>().Shared = log;
        child.AddComponent<Probe>().Shared = log;

        GameObject.DestroyImmediate(parent);

        // Two passes over the tree, parent first in both: everything is disabled before anything
        // is destroyed, so an OnDisable can still reach its relatives.
        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy"], log);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdatesAndStartsOnlyWhenEnabled()
    {
        var go = new GameObject("x");
        var probe = go.AddComponent<Probe>();
        // Awake and OnEnable have already run, but no frame has, so Start is still due and is held
        // back while the probe is disabled.
        probe.Enabled = false;
        _world.Frames(2);
        Assert.DoesNotContain("Start", probe.Calls);

        probe.Enabled = true;
        _world.Step(1f / 60f);
        Assert.Contains("Start", probe.Calls);
        Assert.Contains("Update", probe.Calls);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillRun()
    {
        using var capture = Log.Capture();
        // Created ahead of the good one, so an exception that ended the loop would be likely to
        // cost the good probe its update.
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Probe>();

        _world.Step(1f / 60f);

        Assert.Contains("Update", good.Calls);
        // The log entry names both the callback and the object it failed on.
        Assert.True(capture.Contains(LogLevel.Exception, "Update of bad"));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var go = new GameObject("later");
        GameObject.Destroy(go, 0.5f);
        // Twenty frames make about 0.33 seconds, short of the 0.5 asked for; twenty more reach
        // about 0.67, which is past it.
        _world.Frames(20, 1f / 60f);
        Assert.False(go.IsDestroyed);
        _world.Frames(20, 1f / 60f);
        Assert.True(go.IsDestroyed);
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = [];

        public List<string>? Shared { get; set; }

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start() => Note("Start");

        protected internal override void FixedUpdate() => Note("FixedUpdate");

        protected internal override void Update() => Note("Update");

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");

        /// <summary>
        /// Calls holds bare names for one probe. Shared, when set, gets them with the object's name
        /// in front, so several probes can write to one list and their order across objects can be
        /// read.
        /// </summary>
        private void Note(string call)
        {
            Calls.Add(call);
            Shared?.Add($"{Name}:{call}");
        }
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target { get; set; }

        protected internal override void Update() => GameObject.Destroy(Target);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
