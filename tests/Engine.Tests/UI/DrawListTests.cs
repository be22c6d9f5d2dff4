/*
 * Builds two overlapping canvases and checks the draw commands they contribute to a frame, then
 * checks that raycasts follow the same order and clips. The world is stepped before the frame is
 * filled, and the raycasts use the same layout.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_with_group_alpha_and_clips()
    {
        using var ui = new UiFixture();
        // Created before the panels below, yet drawn last, because its sorting order of 5 outranks
        // creation order.
        var top = UiBuilder.Canvas("Top", sortingOrder: 5, world: ui.World);
        UiBuilder.Panel(top.Transform, "Overlay", ColorF.Red, Vector2.Zero, new Vector2(10f, 10f));
        var list = UiBuilder.Panel(ui.Root, "List", ColorF.Green, Vector2.Zero, new Vector2(100f, 100f));
        list.GameObject.AddComponent<RectMask2D>();
        list.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiBuilder.Panel(list.Transform, "Row", ColorF.Blue, Vector2.Zero, new Vector2(300f, 20f));
        var invisible = UiBuilder.Panel(ui.Root, "Hidden", ColorF.White, Vector2.Zero, new Vector2(10f, 10f));
        invisible.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var frame = new RenderFrame();

        ui.World.Step(0.016f);
        ui.Ui.Contribute(frame);

        var kinds = frame.Ui.Commands.Select(c => c.Kind).ToList();
        // The list's own triangles come before its clip, which encloses only the row. The panel
        // with alpha 0 emits no command.
        Assert.Equal([UiDrawCommandKind.Triangles, UiDrawCommandKind.PushClip, UiDrawCommandKind.Triangles, UiDrawCommandKind.PopClip, UiDrawCommandKind.Triangles], kinds);
        var colours = frame.Ui.Commands.Where(c => c.Kind == UiDrawCommandKind.Triangles).Select(c => frame.Ui.Vertices[c.FirstVertex].Color).ToList();
        // The list's group alpha applies to the list and its child alike.
        Assert.Equal([ColorF.Green with { A = 0.5f }, ColorF.Blue with { A = 0.5f }, ColorF.Red], colours);
        RectTransformTests.AssertRect(new Rect(350f, 250f, 100f, 100f), frame.Ui.Commands[1].Bounds);

        // Outside the clip a row is not hit, even though its rectangle is there.
        var hits = new List<RaycastResult>();
        ui.Ui.RaycastAll(new Vector2(300f, 300f), hits);
        Assert.Empty(hits);
        ui.Ui.RaycastAll(new Vector2(401f, 300f), hits);
        // Hits come front to back, the reverse of drawing. "Hidden" is among them: zero alpha
        // stops drawing, not hits.
        Assert.Equal(["Overlay", "Hidden", "Row", "List"], hits.Select(h => h.GameObject!.Name));
    }
}
