/*
 * Checks pooling of templates that are found by resource path instead of being passed in directly.
 * FakeResources maps paths to assets in memory, and the constructor registers the shell template
 * under one path, so a test can compare what comes through the loader with the template itself.
 * UnloadProbe reports its unload through a callback, which lets a test count the calls.
 */
using Engine.Core;
using Halvrick.Pooling;

namespace Game.Tests.Foundation.Pool;

public sealed class ResourcePoolingTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeResources _resources = new();
    private readonly CountingTemplate<PoolProbe> _shell = new("Shell");

    public ResourcePoolingTests() => _resources.Assets["Fx/Shell"] = _shell;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_resource_path_is_pooled_through_the_loader_and_shares_the_templates_stack()
    {
        var pool = new PoolingSystem(_resources);

        var copy = pool.Pool<PoolProbe>("Fx/Shell")!;
        pool.Push(copy);

        // A take by string and a take by asset resolve to the same template object, so they share
        // one stack and the pushed copy comes back.
        Assert.Same(copy, pool.Pool<PoolProbe>(new ScriptableResource(_resources) { Path = "Fx/Shell" }));
        Assert.Null(pool.Pool<PoolProbe>("Fx/Missing"));
    }

    [Fact]
    public void Load_preloads_once_and_an_uncached_template_is_not_kept()
    {
        var pool = new PoolingSystem(_resources);
        var asset = new ScriptableResource(_resources, pool) { Path = "Fx/Shell", PreloadedCount = 3 };

        // With caching off the template is returned but the asset's own field stays null; only
        // Load fills it.
        Assert.Same(_shell, asset.GetTemplate(cache: false));
        Assert.Null(asset.Template);

        asset.Load<PoolProbe>();
        // Three copies are already idle, so the second load must add none: Made stays at 3 instead
        // of reaching 6.
        asset.Load<PoolProbe>();

        Assert.Same(_shell, asset.Template);
        Assert.Equal(3, pool.IdleCount(_shell));
        Assert.Equal(3, _shell.Made);
    }

    [Fact]
    public void A_resource_component_makes_one_copy_under_itself_and_unloads_it()
    {
        var unloads = 0;
        _resources.Assets["Ui/Panel"] = new CodeTemplate("Panel", root => root.AddComponent(new UnloadProbe(() => unloads++)));
        var host = new GameObject("Host").AddComponent<ResourceComponent>();
        host.Win = new ScriptableResource(_resources) { Path = "Ui/Panel" };

        var first = host.GetOrLoad<UnloadProbe>();
        Assert.NotNull(first);
        Assert.Same(first, host.GetOrLoad<UnloadProbe>());
        Assert.Same(host.Transform, first.Transform.Parent);
        Assert.Null(host.Win.Template);

        host.Unload();
        // Destruction completes during the step, so IsAlive is read only after it.
        _world.Step(0.01f);

        Assert.Equal(1, unloads);
        Assert.False(first.IsAlive);
        Assert.Null(host.Get<UnloadProbe>());
    }

    private sealed class FakeResources : IResourceLoader
    {
        public Dictionary<string, object> Assets { get; } = [];

        /// <summary>
        /// An unknown path and an asset of another type both give null, never an exception.
        /// </summary>
        public T? Load<T>(string path)
            where T : class => Assets.GetValueOrDefault(path) as T;
    }

    private sealed class UnloadProbe(Action onUnload) : Component, IResourceComponent
    {
        public void Unload() => onUnload();
    }
}
