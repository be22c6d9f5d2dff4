/*
 * Checks when PoolingSystem hands back an idle copy, when it makes a new one and when it gives
 * nothing. Most tests take a PoolProbe from a template, push it back, change something, then take
 * again and compare by reference. The template's Made counter tells a built copy from a reused
 * one, and IdleCount shows what is waiting in that template's stack. xUnit builds a new instance
 * of the class for each case, so world, pool and counters start fresh and nothing carries over
 * between tests.
 */
using System.Numerics;
using Engine.Core;
using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

public sealed class PoolingSystemTests : IDisposable
{
    private readonly World _world = new();
    private readonly PoolingSystem _pool = new();
    private readonly CountingTemplate<PoolProbe> _shell = new("Shell");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_pushed_copy_comes_back_on_the_next_take_and_a_double_push_stacks_it_once()
    {
        var first = _pool.Pool<PoolProbe>(_shell)!;
        Assert.Equal(_pool.GetTemplateId(_shell), first.PoolId);
        Assert.Same(_pool, first.Pool);

        // One push goes through the copy and the other through the pool, so both routes must reach
        // the same stack and the same duplicate check. A copy stacked twice would later be handed
        // to two callers at once.
        first.PushToPool();
        _pool.Push(first);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, _pool.IdleCount(_shell));

        Assert.Same(first, _pool.Pool<PoolProbe>(_shell));
        // The only idle copy is in use again, so this take has to build, which brings Made from 1
        // to 2.
        var second = _pool.Pool<PoolProbe>(_shell)!;
        Assert.NotSame(first, second);
        Assert.Equal(2, _shell.Made);
    }

    [Fact]
    public void Push_runs_the_disable_callback_and_take_the_enable_callback_once_each()
    {
        var copy = _pool.Pool<PoolProbe>(_shell)!;
        Assert.True(copy.GameObject.ActiveInHierarchy);
        // The tuple is (enables, disables): a new copy arrives already enabled once. The second
        // push below must leave it at (1, 1), not (1, 2).
        Assert.Equal((1, 0), (copy.Enables, copy.Disables));

        _pool.Push(copy);
        _pool.Push(copy);
        Assert.Equal((1, 1), (copy.Enables, copy.Disables));

        // The result can be ignored because the stack holds only this copy; its own counters show
        // that it was the one taken.
        _pool.Pool<PoolProbe>(_shell);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Equal((2, 1), (copy.Enables, copy.Disables));
    }

    [Fact]
    public void Each_template_has_its_own_stack()
    {
        var mine = new CountingTemplate<PoolProbe>("Mine");
        var shell = _pool.Pool<PoolProbe>(_shell)!;
        _pool.Push(shell);

        // Both templates produce PoolProbe, so a stack chosen by component type would wrongly
        // return the idle shell here.
        var fromMine = _pool.Pool<PoolProbe>(mine)!;
        Assert.NotSame(shell, fromMine);
        Assert.Equal(1, mine.Made);

        _pool.Push(fromMine);
        Assert.Same(shell, _pool.Pool<PoolProbe>(_shell));
        Assert.Same(fromMine, _pool.Pool<PoolProbe>(mine));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_idle_copy_is_dropped_and_a_new_copy_stands_in(bool atPlace)
    {
        var holder = new GameObject("Level");
        // Parenting the copy under the holder lets the holder's destruction take the idle copy
        // with it while the pool is not told.
        var copy = _pool.Pool<PoolProbe>(_shell, holder.Transform, worldPosStays: false)!;
        _pool.Push(copy);
        GameObject.DestroyImmediate(holder);

        var place = new Vector3(4, 5, 6);
        var next = atPlace ? _pool.Pool<PoolProbe>(_shell, place, Quaternion.Identity) : _pool.Pool<PoolProbe>(_shell);

        Assert.NotNull(next);
        Assert.NotSame(copy, next);
        Assert.True(next.IsAlive);
        // Zero shows that the dead copy is no longer counted and that its replacement went
        // straight to the caller.
        Assert.Equal(0, _pool.IdleCount(_shell));
        Assert.Equal(atPlace ? place : Vector3.Zero, next.Transform.Position);
    }

    [Fact]
    public void A_copy_destroyed_in_the_frame_it_was_pushed_is_not_handed_out_again()
    {
        var copy = _pool.Pool<PoolProbe>(_shell)!;
        _pool.Push(copy);
        // The world is not stepped between the destroy and the take, so the pool must recognise
        // the copy as unusable within the same frame.
        copy.Destroy();

        Assert.NotSame(copy, _pool.Pool<PoolProbe>(_shell));
    }

    [Fact]
    public void A_reused_copy_taken_at_a_place_is_moved_there_and_keeps_its_parent()
    {
        var parent = new GameObject("Holder");
        // The offset makes world and local positions differ. Placing the copy at world (1, 2, 3)
        // needs local (-9, 2, 3); writing the place as a local position would end at world (11, 2,
        // 3) and fail below.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = _pool.Pool<PoolProbe>(_shell, parent.Transform, worldPosStays: false)!;
        _pool.Push(copy);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = _pool.Pool<PoolProbe>(_shell, new Vector3(1, 2, 3), rotation)!;

        Assert.Same(copy, again);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation; the margin absorbs
        // float rounding.
        Assert.True(Quaternion.Dot(rotation, again.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Take_by_key_reuses_only()
    {
        var key = _pool.GetTemplateId(_shell);
        // With nothing idle a take by key returns null, and Made staying at 0 shows that it does
        // not fall back to building.
        Assert.Null(_pool.Pool<PoolProbe>(key));
        Assert.Equal(0, _shell.Made);

        var copy = _pool.Pool<PoolProbe>(_shell)!;
        _pool.Push(copy);
        Assert.Same(copy, _pool.Pool<PoolProbe>(key));
        Assert.True(copy.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The created number is the shortfall, never below zero: 1 idle with a count of 3 makes 2,
    /// while 5 idle with a count of 3 makes none and removes none. A negative count acts like zero.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(1, 3, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(0, -2, 0)]
    public void Preload_tops_idle_copies_up_to_the_count(int idle, int count, int created)
    {
        // ToList runs every take before the first push. Pushing in between would let the next take
        // reuse the same copy, and the stack would never hold more than one.
        var copies = Enumerable.Range(0, idle).Select(_ => _pool.Pool<PoolProbe>(_shell)!).ToList();
        copies.ForEach(_pool.Push);
        var before = _shell.Made;

        _pool.Preload<PoolProbe>(_shell, count);

        Assert.Equal(created, _shell.Made - before);
        Assert.Equal(Math.Max(idle, count), _pool.IdleCount(_shell));
        // Idle copies are switched off, so the search must include inactive objects; without that
        // it could come back empty and the check would pass without testing anything.
        Assert.All(_world.Scenes.FindAll<PoolProbe>(includeInactive: true), p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Unload_destroys_idle_copies_and_a_copy_in_use_returns_to_the_emptied_stack()
    {
        var idle = _pool.Pool<PoolProbe>(_shell)!;
        var inUse = _pool.Pool<PoolProbe>(_shell)!;
        _pool.Push(idle);

        _pool.Unload<PoolProbe>(_shell);
        // The step lets the destruction requested by Unload finish before IsAlive is read.
        _world.Step(0.01f);

        Assert.False(idle.IsAlive);
        Assert.True(inUse.IsAlive);
        Assert.Equal(0, _pool.IdleCount(_shell));

        // Unload empties the stack but does not cut the copy in use off from its template, so a
        // later push makes it available again.
        _pool.Push(inUse);
        Assert.Same(inUse, _pool.Pool<PoolProbe>(_shell));
    }

    [Fact]
    public void None_templates_assets_and_objects_give_nothing_and_log_nothing()
    {
        using var log = Log.Capture();
        // The casts choose the overload, since a bare null would not tell the compiler which one
        // is meant.
        Assert.Null(_pool.Pool<PoolProbe>((Template?)null));
        Assert.Null(_pool.Pool<PoolProbe>((Template?)null, Vector3.One, Quaternion.Identity));
        Assert.Null(_pool.Pool<PoolProbe>((Template?)null, null, true));
        Assert.Null(_pool.Pool<PoolProbe>((ScriptableTemplate?)null));
        Assert.Null(_pool.Pool<PoolProbe>(new ScriptableTemplate()));
        Assert.Null(_pool.Pool<PoolProbe>((ScriptableTemplate?)null, Vector3.One, Quaternion.Identity));
        Assert.Null(_pool.Pool<PoolProbe>((ScriptableResource?)null));
        Assert.Null(_pool.Pool<PoolProbe>((string?)null));
        _pool.Push<PoolProbe>(null);
        _pool.Preload<PoolProbe>(null, 3);
        _pool.Unload<PoolProbe>(null);

        Assert.Empty(log.Entries);
        Assert.Empty(_world.Scenes.AllObjects());
    }

    [Fact]
    public void A_template_without_the_requested_component_logs_and_leaves_no_copy_behind()
    {
        using var log = Log.Capture();
        // The build action adds no component, so a copy of this template can never supply a
        // PoolProbe.
        var bare = new CodeTemplate("Bare", _ => { });

        Assert.Null(_pool.Pool<PoolProbe>(bare));
        _pool.Preload<PoolProbe>(bare, 2);

        Assert.True(log.Contains(LogLevel.Error, "Bare"));
        // No world step comes before this check, so the failed copies must already be gone when
        // the two calls return.
        Assert.Empty(_world.Scenes.AllObjects());
    }

    [Fact]
    public void A_take_of_the_wrong_type_fails_and_keeps_the_idle_copy()
    {
        var copy = _pool.Pool<PoolProbe>(_shell)!;
        _pool.Push(copy);

        // The two routes fail differently: by template the take throws, by key it returns null.
        // The last take shows that neither removed the idle copy from its stack.
        Assert.Throws<InvalidCastException>(() => _pool.Pool<OtherProbe>(_shell));
        Assert.Null(_pool.Pool<OtherProbe>(_pool.GetTemplateId(_shell)));

        Assert.Same(copy, _pool.Pool<PoolProbe>(_shell));
    }

    [Fact]
    public void A_poolable_no_pool_made_is_only_switched_off_with_a_warning()
    {
        using var log = Log.Capture();
        // This probe was added by hand, so no pool has a stack for it; pushing can only deactivate
        // it and warn.
        var loose = new GameObject("Loose").AddComponent<PoolProbe>();

        loose.PushToPool();

        Assert.False(loose.GameObject.ActiveSelf);
        Assert.True(log.Contains(LogLevel.Warning, "Loose"));
    }

    [Fact]
    public void Pushing_into_a_scene_moves_the_idle_copy_to_that_scenes_root()
    {
        var parked = _world.Scenes.CreateScene("Parked");
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(3, 0, 0);
        var copy = _pool.Pool<PoolProbe>(_shell, holder.Transform, worldPosStays: false)!;
        _pool.SetRootScene(parked);

        // The copy sat at local zero under a holder at (3, 0, 0). Moving it to the root of the
        // parked scene must keep that world position, and the single root object there shows that
        // the holder itself was not moved.
        _pool.PushAllChilds(holder.Transform, ignoreSelf: false);

        Assert.Null(copy.Transform.Parent);
        Assert.Same(parked, copy.GameObject.Scene);
        Assert.Contains(copy.GameObject, parked.RootObjects);
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.Position);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Single(parked.RootObjects);
        Assert.Same(copy, _pool.Pool<PoolProbe>(_shell));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void The_spawner_takes_a_copy_at_its_place_with_its_scale_or_unit_scale(bool affectScale, float expectedScale)
    {
        var parent = new GameObject("Rig");
        // The parent's scale and rotation separate local from world values. The spawner's local
        // offset of 1 becomes a world distance of 2, and its world scale is 2, which the copy
        // takes only when AffectScale is set. The rig's rotation must not reach the copy.
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var spawnerObject = new GameObject("Spawner", parent.Transform);
        spawnerObject.Transform.LocalPosition = new Vector3(1, 0, 0);
        var spawner = spawnerObject.AddComponent<PoolableObjectSpawner>();
        spawner.Template = _shell;
        spawner.Pool = _pool;
        spawner.AffectScale = affectScale;

        var copy = spawner.Spawn()!;

        Assert.True(Vector3.Distance(spawnerObject.Transform.Position, copy.Transform.Position) < 1e-5f);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal(new Vector3(expectedScale), copy.Transform.LocalScale);
    }
}
