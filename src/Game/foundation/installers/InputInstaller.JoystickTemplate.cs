using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvrick.Inputs;

namespace Halvrick.Installers;

public sealed partial class InputInstaller
{
    /// <summary>Under the windows' canvas, so a screen that is up takes the press before the stick does.</summary>
    public const int JoystickSortingOrder = 10;

    private const int DiscTextureSize = 128;

    /// <summary>
    /// The on-screen stick as the game ships it: a screen canvas whose whole area takes the thumb, with a
    /// translucent pad in the lower-left corner. The stick writes the stick control that the steering and vertical
    /// bindings read.
    /// </summary>
    public static CodeTemplate CreateJoystickTemplate(Vector2? referenceResolution = null) => new("Joystick", root =>
    {
        RectTransform.Of(root);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().SortingOrder = JoystickSortingOrder;
        root.AddComponent<GraphicRaycaster>();

        // The stick's object is the whole screen, so the stick's origin is wherever the thumb lands and the
        // start screen's "Tap to start" holds for a tap anywhere (the launch press is heard on this object);
        // only the pad drawn in its corner is visible, and it slides with the stick.
        var area = RectTransform.Create("Stick", root.Transform);
        area.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.GameObject.AddComponent<Image>().Color = new ColorF(1f, 1f, 1f, 0f);
        var stick = area.GameObject.AddComponent<DynamicScreenStick>();
        stick.ControlPath = DynamicScreenStick.DefaultControlPath;
        stick.MovementRange = 50f;

        var disc = new Sprite(DiscTexture(), name: "Joystick disc");
        var pad = RectTransform.Create("Pad", area.Transform);
        pad.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(190f, 190f), new Vector2(220f, 220f));
        var padImage = pad.GameObject.AddComponent<Image>();
        padImage.Sprite = disc;
        padImage.Color = new ColorF(1f, 1f, 1f, 0.28f);
        padImage.RaycastTarget = false;

        var knob = RectTransform.Create("Knob", pad.Transform);
        knob.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = disc;
        knobImage.Color = new ColorF(1f, 1f, 1f, 0.55f);
        knobImage.RaycastTarget = false;
    });

    /// <summary>A white disc with a soft rim, drawn once per template copy.</summary>
    private static Texture2D DiscTexture()
    {
        var texture = new Texture2D(DiscTextureSize, DiscTextureSize, "Joystick disc");
        var centre = (DiscTextureSize - 1) * 0.5f;
        var radius = DiscTextureSize * 0.5f;
        for (var y = 0; y < DiscTextureSize; y++)
        {
            for (var x = 0; x < DiscTextureSize; x++)
            {
                var distance = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre)));
                var alpha = Math.Clamp(radius - distance, 0f, 1.5f) / 1.5f;
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * 255f)));
            }
        }

        texture.Apply();
        return texture;
    }
}
