/*
 * Runs the engine's proof scene and then the game in one window, and prints where each part's
 * frame time goes. Run takes the parts in order: proof scene, game start-up, idle start screen,
 * then races steered by PloughDriver, which hands back each frame through its AfterFrame callback.
 * Each part has a Phase that gathers frame times, the window's figures and garbage collections,
 * and the phases of a full run are reported after the last race. BenchPlatform stands between the
 * game and the window, so input comes from the driver and pacing from WaitOut.
 */
using System.Diagnostics;
using System.Globalization;
using Autofac;
using Engine;
using Engine.Audio;
using Engine.Backend;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Halvrick;
using Halvrick.Core.Levels;
using Publisher;

namespace Benchmarks;

/// <summary>
/// The game in its window, at the display's rate: the engine's proof scene first, then the game's idle start
/// screen, then races driven as the level benchmark drives them (tap, full throttle, steering at the monster).
/// Every frame is split into the game's update, the draw calls and the buffer swap, with what it drew, and each
/// part reports its frame rate, median and worst 1 % frame, beside the proof scene measured in the same run so
/// the ratio holds on a loaded machine.
/// </summary>
/// <remarks>
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- --window [--races 3]
/// [--seconds 5] [--proof-only] [--slow 3] [--debris]</c>; with LIBGL_ALWAYS_SOFTWARE=1 it measures the software renderer. Frames are paced at 60 a
/// second as the game paces them; a frame's times are its work, without the wait for the next sixtieth.
/// </remarks>
public static class WindowBenchmark
{
    private const float Frame = 1f / 60f;
    private const double FrameMs = 1000.0 / 60.0;

    /// <summary>How many of each part's slowest frames are shown.</summary>
    private static int SlowShown { get; set; } = 3;

    /// <summary>
    /// Returns 1 when there is no display or the start-up does not finish, otherwise 0, even when
    /// the races end early.
    /// </summary>
    public static int Run(string[] args)
    {
        var races = IntOption(args, "--races", 3);
        var seconds = IntOption(args, "--seconds", 5);
        var proofOnly = args.Contains("--proof-only");
        SlowShown = IntOption(args, "--slow", 3);
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("No display: run it under xvfb-run.");
            return 1;
        }

        // A new folder for each run holds the publisher's data, so nothing carries over from one
        // run to the next; the finally block deletes it.
        var folder = Directory.CreateTempSubdirectory("halvrick-window-bench-").FullName;
        var log = new LogTally();
        Log.RemoveConsole();
        Log.AddSink(log.Add);
        try
        {
            Console.WriteLine($"{Environment.ProcessorCount} logical processors, load average {LoadAverage()}");
            using var window = new RaylibPlatform(1280, 720, "Halvrick window benchmark", resizable: false);
            Console.WriteLine($"Renderer: {window.RendererName}; anti-aliasing: {window.AntiAliasing}; still scenes kept: {window.KeepsStillScenes}");
            var platform = new BenchPlatform(window);

            // The proof scene, in the same window and the same minutes as the game.
            var proof = new Phase("Proof scene", window);
            // This world is disposed of at the end of the block, before the game starts, so the
            // two never run side by side.
            using (var world = EngineSetup.CreateWorld(platform))
            {
                var scene = ProofScene.Build(world);
                // Thirty untimed steps come first, so the costs of the first frames stay out of
                // the figures.
                for (var i = 0; i < 30; i++)
                {
                    scene.Step();
                }

                proof.Begin();
                // Seconds counts the waits too, so 5 seconds at full pace give about 300 frames.
                while (proof.Seconds < seconds)
                {
                    var start = Stopwatch.GetTimestamp();
                    scene.Step();
                    // The frame is recorded before the wait, so its time is work only; the wait
                    // still counts towards the frame rate.
                    proof.Add(start);
                    WaitOut(start);
                }

                // Stopped here because the report is printed much later; a running clock would add
                // the game's parts to this one.
                proof.End();
            }

            // Checked before the proof-only option, so it wins when both are given.
            if (args.Contains("--debris"))
            {
                DebrisComparison.Run(platform, window, seconds);
                Console.WriteLine(log.Summary());
                return 0;
            }

            if (proofOnly)
            {
                proof.Report();
                Console.WriteLine(log.Summary());
                return 0;
            }

            var codeWarmUp = CodeWarmUp.Start(typeof(GameBootstrap).Assembly);
            using var game = GameBootstrap.Start(platform, new GameBootstrapOptions
            {
                Preferences = new InMemoryPreferenceStore(),
                Publisher = new PublisherSettings { DataFolder = folder, InitializationDelaySeconds = 0f },
                ContentRoot = LevelPloughBenchmark.FindContent(),
            });
            // The start-up gets at most 3,000 paced frames, about 50 seconds at full pace.
            for (var i = 0; i < 3000 && !log.StartupFinished; i++)
            {
                Paced(game.World);
            }

            if (!log.StartupFinished)
            {
                Console.WriteLine("The start-up did not finish.");
                return 1;
            }

            // Nothing of the game is timed until the warm-up is done, so its work does not compete
            // with the measured frames.
            codeWarmUp.Wait();
            var level = game.Project.Container.Resolve<LevelChanger>().CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");

            // The start screen as a player leaves it waiting.
            var idle = new Phase("Idle start screen", window);
            // One second of paced frames lets the screen settle before timing starts.
            for (var i = 0; i < 60; i++)
            {
                Paced(game.World);
            }

            idle.Begin();
            while (idle.Seconds < seconds)
            {
                var start = Stopwatch.GetTimestamp();
                game.World.Step(Frame);
                idle.Add(start);
                WaitOut(start);
            }

            idle.End();
            // Reads the frame last built for the start screen, so it has to come before the races.
            // Draws are summed by mesh name, and three indices make a triangle: two draws of a
            // 600-index submesh show as x2 and 400.
            Console.WriteLine("Largest draws of the start screen: " + string.Join(", ", RenderModule.Of(game.World).Frame.Meshes
                .GroupBy(d => d.Mesh.Name)
                .Select(g => (Name: g.Key, Count: g.Count(), Triangles: g.Sum(d => d.Mesh.GetSubMesh(d.SubMesh).IndexCount / 3)))
                .OrderByDescending(g => g.Triangles)
                .Take(12)
                .Select(g => $"{g.Name} x{g.Count} {g.Triangles:N0}")));

            var driving = new Phase("Driving", window);
            var plough = new Phase("Ploughing into the monster", window);
            var current = driving;
            // The driver writes its keys into the same input object that BenchPlatform copies from
            // on each poll; that is how its steering reaches the game.
            var driver = new PloughDriver(game, platform.Input, level)
            {
                AfterFrame = f =>
                {
                    // FromContact is 0 before the contact and on the contact frame itself, so that
                    // frame still counts as driving. With contact at frame 400, frame 401 is the
                    // first one of the ploughing part, which then lasts to the end of the race.
                    var phase = f.FromContact > 0 || current == plough ? plough : driving;
                    if (phase != current)
                    {
                        // The old part is stopped before the new one starts, so no processor time
                        // is counted in both; the Add below starts the new part's clock.
                        current.End();
                        current = phase;
                    }

                    phase.Add(f.Start);
                    WaitOut(f.Start);
                },
            };

            for (var r = 0; r < races; r++)
            {
                // The callback reads this variable, and the race before may have left it on the
                // ploughing part.
                current = driving;
                driving.Resume();
                // No race means the start screen did not come back; the loop ends, and the frames
                // gathered so far are still reported.
                if (driver.Race() is not { } race)
                {
                    Console.WriteLine($"No race {r + 1}: showing {driver.Showing}.");
                    break;
                }

                current.End();
                Console.WriteLine($"  race {r + 1}: {race.Summary()}");
            }

            Console.WriteLine($"Load average {LoadAverage()}");
            Console.WriteLine("Frames paced at 60 a second; times are each frame's work (update + draw calls + swap + sound mix), not the wait.");
            var proofFps = proof.Report();
            idle.Report();
            driving.Report();
            var ploughFps = plough.Report();
            // Both rates are held to about 60 by the pacing, so a ratio near 1 means ploughing
            // kept up with the proof scene. With no ploughing frames the rate is 0, and so is the
            // ratio.
            Console.WriteLine($"Ploughing to proof scene frame rate: {ploughFps / proofFps:F2}");
            Console.WriteLine(log.Summary());
            return 0;
        }
        finally
        {
            // Runs on the early returns as well. The using declarations inside the try block have
            // already disposed of the game and the window, so the folder is deleted after the game
            // has ended.
            Log.RemoveSink(log.Add);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One paced step that no phase records, for start-up and settling.
    /// </summary>
    private static void Paced(World world)
    {
        var start = Stopwatch.GetTimestamp();
        world.Step(Frame);
        WaitOut(start);
    }

    /// <summary>Sleeps out the rest of the sixtieth that began at <paramref name="start"/>.</summary>
    private static void WaitOut(long start)
    {
        // Ends 0.1 ms short of the sixtieth, at about 16.57 ms. Until about 15.17 ms it sleeps 1
        // ms at a time; after that it only yields, because a sleep can overrun. A frame that took
        // longer than the sixtieth does not wait at all.
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameMs - 0.1)
        {
            Thread.Sleep(Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameMs - 1.5 ? 1 : 0);
        }
    }

    /// <summary>
    /// Gives the fallback when the name is absent or is the last argument; a following argument
    /// that is not a whole number makes int.Parse throw.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The first three fields of the Linux file are the averages over 1, 5 and 15 minutes; other
    /// systems give "unknown".
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>The frames of one part of the run, with the process's processor time over them.</summary>
    private sealed class Phase(string name, RaylibPlatform window)
    {
        /// <summary>
        /// Process-wide totals as of the last recorded frame, shared by all phases; Add stores the
        /// difference from them and moves them on.
        /// </summary>
        private static TimeSpan s_pauses = GC.GetTotalPauseDuration();
        private static int s_collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        private readonly List<(double Ms, WindowFrameStats Stats)> _frames = [];
        /// <summary>
        /// Runs parallel to _frames: Add appends to both, and Report looks up both by the same
        /// index.
        /// </summary>
        private readonly List<(double PauseMs, int Collections)> _gc = [];
        private readonly Stopwatch _wall = new();
        /// <summary>
        /// Sum over the finished spans of this part; _cpuFrom is the process's total when the
        /// current span began.
        /// </summary>
        private TimeSpan _cpu;
        private TimeSpan _cpuFrom;

        public double Seconds => _wall.Elapsed.TotalSeconds;

        public void Begin() => Resume();

        public void Resume()
        {
            // A second call must leave _cpuFrom alone, or the processor time since the span began
            // would be lost. This lets Add call Resume for every frame.
            if (_wall.IsRunning)
            {
                return;
            }

            _cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
            _wall.Start();
        }

        public void End()
        {
            // Makes a repeated End harmless, so Report can call it whether or not the part was
            // already stopped.
            if (!_wall.IsRunning)
            {
                return;
            }

            _wall.Stop();
            _cpu += Process.GetCurrentProcess().TotalProcessorTime - _cpuFrom;
        }

        /// <summary>
        /// Call it straight after the step and before the wait: it measures from start to now and
        /// takes the window's figures for the latest frame.
        /// </summary>
        public void Add(long start)
        {
            Resume();
            _frames.Add((Stopwatch.GetElapsedTime(start).TotalMilliseconds, window.LastFrameStats));
            var pauses = GC.GetTotalPauseDuration();
            var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            _gc.Add(((pauses - s_pauses).TotalMilliseconds, collections - s_collections));
            s_pauses = pauses;
            s_collections = collections;
        }

        /// <summary>Prints the part's figures and returns its frame rate.</summary>
        public double Report()
        {
            End();
            // The percentiles index into the sorted values and would fail on an empty list.
            if (_frames.Count == 0)
            {
                Console.WriteLine($"{name}: no frames");
                return 0;
            }

            // Taken from wall time with the waits included, so 300 frames in 5 seconds give 60
            // however short their work was.
            var fps = _frames.Count / _wall.Elapsed.TotalSeconds;
            var ms = _frames.Select(f => f.Ms).ToArray();
            // Processor time covers all threads of the process, so 7.5 seconds of it over 5
            // seconds of wall time is 1.5 cores.
            Console.WriteLine($"{name}: {fps:F1} fps over {_frames.Count} frames, {_cpu.TotalSeconds / _wall.Elapsed.TotalSeconds:F2} cores busy, {_cpu.TotalMilliseconds / _frames.Count:F1} ms of processor time a frame");
            Console.WriteLine($"  frame:      {Percentiles(ms)}");
            // The update is not measured directly: it is what remains of the frame after draw
            // calls, swap and sound mix. Screens, debris and uploads are not subtracted, being
            // shown as shares of the draw calls.
            Console.WriteLine($"  update:     {Percentiles(_frames.Select(f => f.Ms - f.Stats.DrawMs - f.Stats.SwapMs - f.Stats.AudioMs))}");
            Console.WriteLine($"  draw calls: {Percentiles(_frames.Select(f => f.Stats.DrawMs))}");
            Console.WriteLine($"    screens:  {Percentiles(_frames.Select(f => f.Stats.UiMs))}");
            Console.WriteLine($"    debris:   {Percentiles(_frames.Select(f => f.Stats.ParticleMs))}");
            Console.WriteLine($"    uploads:  {Percentiles(_frames.Select(f => f.Stats.UploadMs))}");
            Console.WriteLine($"  swap:       {Percentiles(_frames.Select(f => f.Stats.SwapMs))}");
            Console.WriteLine($"  sound mix:  {Percentiles(_frames.Select(f => f.Stats.AudioMs))}");
            Console.WriteLine($"  frames drawn over the kept still scene: {_frames.Count(f => f.Stats.Cached)}");
            Console.WriteLine($"  mesh draws {Range(_frames.Select(f => (double)f.Stats.MeshDraws))}, triangles {Range(_frames.Select(f => (double)f.Stats.Triangles))}, particles {Range(_frames.Select(f => (double)f.Stats.Particles))}, uploads {Range(_frames.Select(f => (double)f.Stats.Uploads))}");
            Console.WriteLine($"  garbage collection pauses: {Percentiles(_gc.Select(g => g.PauseMs))}, {_gc.Sum(g => g.Collections)} collections");
            // Sorts indices rather than frames, so each slow frame keeps its number and its entry
            // in _gc.
            foreach (var i in Enumerable.Range(0, _frames.Count).OrderByDescending(i => _frames[i].Ms).Take(SlowShown))
            {
                var (frameMs, f) = _frames[i];
                var update = frameMs - f.DrawMs - f.SwapMs - f.AudioMs;
                Console.WriteLine($"  slow frame {frameMs:F1} ms (#{i}): update {update:F1} (collections {_gc[i].Collections}, pause {_gc[i].PauseMs:F1}), draw {f.DrawMs:F1} (debris {f.ParticleMs:F1}, uploads {f.UploadMs:F1}), swap {f.SwapMs:F1}, sound {f.AudioMs:F1}, {f.MeshDraws} draws, {f.Triangles:N0} triangles, {f.Particles:N0} particles, {f.Uploads} uploads");
            }

            return fps;
        }

        private static string Percentiles(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            // With 300 frames this starts at index 297 and holds the three slowest, the first of
            // which is the 99th percentile. With 10 frames it holds the slowest alone.
            var worst = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))..];
            return $"median {sorted[sorted.Length / 2],6:F2} ms, 99th percentile {worst[0],6:F2} ms, worst 1 % mean {worst.Average(),6:F2} ms, max {sorted[^1],6:F2} ms";
        }

        private static string Range(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return $"median {sorted[sorted.Length / 2]:F0} (max {sorted[^1]:F0})";
        }
    }

    /// <summary>The window with its input scripted and the frame rate left to the benchmark's own pacing.</summary>
    private sealed class BenchPlatform(RaylibPlatform window) : IPlatform
    {
        public RawInputState Input { get; } = new();

        public string Name => window.Name;

        public bool HasDisplay => true;

        public double Now => window.Now;

        /// <summary>
        /// Closing the window does not end the run; its length is set by the loops in Run.
        /// </summary>
        public bool ShouldClose => false;

        public int ScreenWidth => window.ScreenWidth;

        public int ScreenHeight => window.ScreenHeight;

        public int RefreshRate => window.RefreshRate;

        public IAudioDevice Audio => window.Audio;

        public ITextMeasurer Text => window.Text;

        /// <summary>
        /// The requested rate is ignored and 0 passed on, which means no limit in raylib, so its
        /// own frame wait does not add to WaitOut's or show up in the measured times.
        /// </summary>
        public void SetTargetFrameRate(int framesPerSecond) => window.SetTargetFrameRate(0);

        public void PollInput(RawInputState state) => state.CopyFrom(Input);

        public void Present(RenderFrame frame) => window.Present(frame);

        public ImageRgba? CaptureFrame() => window.CaptureFrame();

        /// <summary>
        /// The window belongs to Run, which uses it for both the proof scene and the game, so
        /// disposing of this wrapper leaves it open.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
