/*
 * Samples which types are allocated while one attack kind is fired 400 times, and hands the tally
 * out through the message of Assert.Fail. The listener subscribes to the runtime's event source
 * when it is constructed, but counts only while its flag is on. Each shot is followed by stepped
 * frames, so the work it starts is sampled as well.
 */
using System.Diagnostics.Tracing;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class AllocScratch
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, int> Types = [];
        public bool On;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix, because the runtime may add a version suffix to the event's name.
            // A tick is raised once per batch of allocated bytes, not per object, so the counts
            // are samples.
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Events can be written from whichever thread allocates, hence the lock.
            lock (Types) { Types[name] = Types.GetValueOrDefault(name) + 1; }
        }
    }

    [Theory]
    [InlineData("barrage")]
    [InlineData("mines")]
    [InlineData("balls")]
    [InlineData("spikes")]
    [InlineData("clap")]
    [InlineData("ray")]
    public void Scratch(string kind)
    {
        using var level = new EveryKindLevel();
        level.StartRace(EveryKindLevel.Collection());
        level.Rig.Control.SetAttackActive(false, MonsterAttackType.Any);
        IAttackComponent a = kind switch
        {
            "barrage" => level.Spawner<BarrageSpawner>(),
            "mines" => level.Spawner<MinefieldSpawner>(),
            "balls" => level.Spawner<FireBallsSpawner>(),
            "spikes" => level.Spawner<SpikeSpawner>(),
            "clap" => level.Spawner<ClapAttack>(),
            _ => level.Spawner<DeathRay>(),
        };
        using var l = new Listener();
        for (var n = 0; n < 400; n++)
        {
            // Shots 0 to 4 go uncounted, which keeps first-use allocations out of the tally.
            if (n == 5) l.On = true;
            if (kind is "mines" or "spikes") a.ResetAttack();
            a.SetAttackActive(true);
            if (kind != "ray") a.SetAttackActive(false);
            for (var f = 0; f < 10; f++) level.World.Step(1f / 60f);
            // The ray stays on for 10 + 40 = 50 frames, about 0.83 s, and gets one more step after
            // it is switched off.
            if (kind == "ray") { for (var f = 0; f < 40; f++) level.World.Step(1f / 60f); a.SetAttackActive(false); level.World.Step(1f / 60f); }
        }
        l.On = false;
        Assert.Fail(kind + ": " + string.Join(", ", l.Types.OrderByDescending(t => t.Value).Select(t => $"{t.Key}={t.Value}")));
    }
}
