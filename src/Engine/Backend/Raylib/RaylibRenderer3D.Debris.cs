using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// The debris' corners are worked out on a thread of their own while the frame's opaque meshes are drawn: a
/// software renderer shades and sets those up on the drawing thread, which is otherwise idle towards the cube
/// writing, and the thread pool is busy with the game's carving and meshing jobs at just the frames that
/// throw the most debris.
/// </summary>
internal sealed partial class RaylibRenderer3D
{
    private const int DebrisIdle = 0;
    private const int DebrisQueued = 1;
    private const int DebrisRunning = 2;

    private readonly DebrisWorker _debrisWorker = new();

    /// <summary>Whether debris is written on the worker; off writes it where it is drawn (for the window benchmark's comparison).</summary>
    internal static bool WritesDebrisAhead { get; set; } = true;
    private readonly Action _writeAhead;
    private readonly Action _writeAheadHere;

    /// <summary>The view whose debris the worker writes this frame, as its mask bit; nought when none.</summary>
    private uint _debrisAhead;

    private Vector3 _debrisAheadEye;
    private Frustum _debrisAheadFrustum;
    private float _debrisAheadPixels;
    private bool _debrisAheadOrthographic;
    private RenderFrame? _debrisAheadFrame;

    /// <summary>
    /// Hands the first view's debris to the worker, with what <see cref="BeginView"/> will set for that view, so
    /// it is written by the time <see cref="DrawParticles"/> draws it. Later views are written where they are drawn.
    /// </summary>
    private void StartParticles(RenderFrame frame)
    {
        _debrisAhead = 0;
        if (!WritesDebrisAhead || frame.Views.Count == 0 || frame.ParticleInstances.Count == 0 || !AnyParticlesIn(frame, 1u))
        {
            return;
        }

        var view = frame.Views[0];
        _debrisAheadEye = view.Orthographic ? view.Position - (view.Forward * 1e6f) : view.Position;
        _debrisAheadFrustum = new Frustum(view.View * view.Projection);
        _debrisAheadOrthographic = view.Orthographic;
        _debrisAheadPixels = view.Orthographic
            ? RL.GetRenderHeight() / MathF.Max(1e-6f, 2f * view.OrthographicSize)
            : RL.GetRenderHeight() / MathF.Max(1e-6f, 2f * MathF.Tan(view.FieldOfView * Mathematics.MathX.Deg2Rad * 0.5f));
        _debrisAheadFrame = frame;
        _debrisAhead = 1u;
        _debrisWorker.Queue(_writeAhead);
    }

    private static bool AnyParticlesIn(RenderFrame frame, uint bit)
    {
        foreach (var draw in frame.Particles)
        {
            if ((draw.ViewMask & bit) != 0 && draw.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Picks and writes the first view's cubes, on the worker or, where it has not begun, on all cores.</summary>
    private void WriteAhead(bool inParallel) =>
        PickAndWrite(_debrisAheadFrame!, _debrisAhead, _debrisAheadEye, _debrisAheadFrustum, _debrisAheadPixels, _debrisAheadOrthographic, inParallel);

    /// <summary>
    /// Takes the debris of the view <paramref name="bit"/> as the worker wrote it, or writes it here; true when
    /// there is any to draw.
    /// </summary>
    private bool TakeParticles(RenderFrame frame, uint bit, Vector3 eye, Frustum frustum)
    {
        if (_debrisAhead == bit && ReferenceEquals(_debrisAheadFrame, frame))
        {
            _debrisWorker.RunOrWait(_writeAheadHere);
            _debrisAhead = 0;
            _debrisAheadFrame = null;
        }
        else
        {
            // The worker may still hold the buffers from a frame whose debris was never drawn.
            _debrisWorker.Wait();
            PickAndWrite(frame, bit, eye, frustum, _pixelsPerUnit, _orthographic, inParallel: true);
        }

        return _cubes.Visible.Count + _squares.Visible.Count > 0;
    }

    /// <summary>
    /// A thread that runs one piece of work a frame, which the drawing thread takes over if the thread has not
    /// begun it by the time its result is needed, so a busy machine never makes the frame wait for it to start.
    /// </summary>
    private sealed class DebrisWorker : IDisposable
    {
        private readonly SemaphoreSlim _wake = new(0);
        private readonly ManualResetEventSlim _done = new(true);
        private readonly Thread _thread;
        private Action? _work;
        private int _state = DebrisIdle;
        private volatile bool _stopping;

        public DebrisWorker()
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "Debris corners" };
            _thread.Start();
        }

        public void Queue(Action work)
        {
            Wait();
            _work = work;
            _done.Reset();
            Volatile.Write(ref _state, DebrisQueued);
            _wake.Release();
        }

        /// <summary>Runs the queued work here if the thread has not taken it, else waits for the thread to finish it.</summary>
        public void RunOrWait(Action work)
        {
            if (Interlocked.CompareExchange(ref _state, DebrisRunning, DebrisQueued) == DebrisQueued)
            {
                try
                {
                    work();
                }
                finally
                {
                    Volatile.Write(ref _state, DebrisIdle);
                    _done.Set();
                }

                return;
            }

            Wait();
        }

        public void Wait() => _done.Wait();

        public void Dispose()
        {
            Wait();
            _stopping = true;
            _wake.Release();
            _thread.Join();
            _wake.Dispose();
            _done.Dispose();
        }

        private void Loop()
        {
            while (true)
            {
                _wake.Wait();
                if (_stopping)
                {
                    return;
                }

                if (Interlocked.CompareExchange(ref _state, DebrisRunning, DebrisQueued) != DebrisQueued)
                {
                    // The drawing thread took it over.
                    continue;
                }

                try
                {
                    _work!();
                }
                catch (Exception e)
                {
                    Core.Log.Exception(e);
                }
                finally
                {
                    Volatile.Write(ref _state, DebrisIdle);
                    _done.Set();
                }
            }
        }
    }
}
