using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Halvrick.Core.Levels;

/// <summary>
/// The scenery's content made in code: the walk of the little creatures beside the track and the pictures
/// the roadside signs choose from, each under a resource path the level templates name.
/// </summary>
public static class LevelSceneryContent
{
    public const string CreatureAnimatorPath = "levels/scenery/CreatureWalk";
    public const string SignsFolder = "levels/signs/";

    /// <summary>The creature's pivot the walk bobs and rocks; its model hangs below it.</summary>
    public const string CreatureBody = "Body";

    public static readonly string[] SignNames = ["Arrow", "Danger", "Monster", "Bolt"];

    private const int SignWidth = 60;
    private const int SignHeight = 40;

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(CreatureAnimatorPath, CreatureAnimator);
        foreach (var name in SignNames)
        {
            resources.Register(SignsFolder + name, () => SignPicture(name));
        }
    }

    /// <summary>Standing, it breathes; walking, it bobs two steps a second and rocks from foot to foot.</summary>
    public static AnimatorController CreatureAnimator()
    {
        var controller = new AnimatorController { Name = "Creature walk", DefaultState = "Idle" };
        controller.AddParameter(AlienMove.IsWalkingParameter, AnimatorParameterType.Bool);
        var idle = new AnimationClip { Name = "idle", Length = 1.6f, Loop = true }
            .AddCurve(CreatureBody, "localScale.y", Curve((0f, 1f), (0.8f, 1.04f), (1.6f, 1f)));
        var walk = new AnimationClip { Name = "walk", Length = 0.5f, Loop = true }
            .AddCurve(CreatureBody, "localPosition.y", Curve((0f, 0f), (0.125f, 0.14f), (0.25f, 0f), (0.375f, 0.14f), (0.5f, 0f)))
            .AddCurve(CreatureBody, "localEulerAngles.x", Curve((0f, 0f), (0.125f, 7f), (0.25f, 0f), (0.375f, -7f), (0.5f, 0f)));
        controller.Clips.Add(idle);
        controller.Clips.Add(walk);
        controller.AddState("Idle", idle).AddTransition("Walk").When(AlienMove.IsWalkingParameter).Over(0.1f);
        controller.AddState("Walk", walk).AddTransition("Idle").When(AlienMove.IsWalkingParameter, AnimatorConditionMode.IfNot).Over(0.15f);
        controller.Link();
        return controller;
    }

    public static Sprite SignPicture(string name)
    {
        var texture = new Texture2D(SignWidth, SignHeight, $"Sign {name}");
        Func<float, float, Color32?> draw = name switch
        {
            "Arrow" => Arrow,
            "Danger" => Danger,
            "Monster" => MonsterFace,
            _ => Bolt,
        };
        var background = name switch
        {
            "Arrow" => new Color32(255, 200, 30),
            "Danger" => new Color32(230, 70, 40),
            "Monster" => new Color32(120, 60, 170),
            _ => new Color32(40, 110, 220),
        };
        for (var y = 0; y < SignHeight; y++)
        {
            for (var x = 0; x < SignWidth; x++)
            {
                var border = x < 2 || y < 2 || x >= SignWidth - 2 || y >= SignHeight - 2;
                // u across, v down, both 0..1; the board is half as wide again as it is high.
                var u = (x + 0.5f) / SignWidth;
                var v = (y + 0.5f) / SignHeight;
                texture.SetPixel(x, y, border ? new Color32(245, 245, 245) : draw(u, v) ?? background);
            }
        }

        texture.Apply();
        return new Sprite(texture, name: name);
    }

    private static readonly Color32 Ink = new(24, 24, 28);

    private static Color32? Arrow(float u, float v)
    {
        var shaft = u is > 0.18f and < 0.6f && MathF.Abs(v - 0.5f) < 0.13f;
        var head = u is >= 0.55f and < 0.85f && MathF.Abs(v - 0.5f) < (0.85f - u) * 1.25f;
        return shaft || head ? Ink : null;
    }

    private static Color32? Danger(float u, float v)
    {
        // A white triangle, point up, with a mark of ink in it.
        var x = (u - 0.5f) * 1.5f;
        var inside = v is > 0.15f and < 0.85f && MathF.Abs(x) < (v - 0.15f) * 0.72f;
        if (!inside)
        {
            return null;
        }

        var mark = MathF.Abs(x) < 0.045f && (v is > 0.38f and < 0.66f || v is > 0.71f and < 0.79f);
        return mark ? Ink : new Color32(250, 250, 250);
    }

    private static Color32? MonsterFace(float u, float v)
    {
        var x = (u - 0.5f) * 1.5f;
        foreach (var side in new[] { -0.22f, 0.22f })
        {
            var d = Vector2.Distance(new Vector2(x, v), new Vector2(side, 0.36f));
            if (d < 0.07f)
            {
                return Ink;
            }

            if (d < 0.15f)
            {
                return new Color32(250, 250, 240);
            }
        }

        // A grin of zigzag teeth.
        if (MathF.Abs(x) < 0.42f && v is > 0.6f and < 0.8f)
        {
            var tooth = MathF.Abs(((x + 1f) * 6f % 1f) - 0.5f) * 2f;
            return v - 0.6f < (1f - tooth) * 0.12f ? new Color32(250, 250, 240) : new Color32(60, 10, 30);
        }

        return null;
    }

    private static Color32? Bolt(float u, float v)
    {
        // Two slanted bars joined at the middle, the upper one to the right.
        var x = (u - 0.5f) * 1.5f;
        var upper = v is > 0.12f and < 0.55f && MathF.Abs(x - (0.12f - ((v - 0.12f) * 0.55f))) < 0.1f;
        var lower = v is > 0.45f and < 0.88f && MathF.Abs(x - (0.05f - ((v - 0.45f) * 0.55f))) < 0.1f;
        return upper || lower ? new Color32(255, 230, 40) : null;
    }

    private static AnimationCurve Curve(params (float T, float V)[] keys) => new([.. keys.Select(k => new Keyframe(k.T, k.V))]);
}
