using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Halvrick.Core.Levels;

/// <summary>
/// A roadside sign: a post and a framed board that shows the picture of the <see cref="Image"/> on the same
/// object, so a <see cref="Drumvale.UIImageSpriteRandomizer"/> there chooses what the sign says. The picture is
/// looked at every frame and the board changes with it.
/// </summary>
public sealed class SignBoard : Behaviour
{
    private Image? _image;
    private Material? _board;
    private Sprite? _shown;
    private readonly List<Mesh> _meshes = [];

    /// <summary>The board's width and height in metres.</summary>
    public Vector2 BoardSize { get; set; } = new(3f, 2f);

    /// <summary>From the ground to the board's lower edge.</summary>
    public float PostHeight { get; set; } = 2f;

    public Color32 PostColor { get; set; } = new(90, 92, 100);

    public Color32 FrameColor { get; set; } = new(40, 40, 46);

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        var size = Vector2.Max(BoardSize, new Vector2(0.1f));
        var centre = PostHeight + (size.Y * 0.5f);
        var frame = new MeshBuilder();
        frame.AddBox(Matrix4x4.CreateTranslation(0f, centre * 0.5f, 0.16f), new Vector3(0.2f, centre, 0.2f), PostColor);
        frame.AddBox(Matrix4x4.CreateTranslation(0f, centre, 0f), new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.12f), FrameColor);
        var frameMesh = frame.ToMesh($"{Name} sign frame");
        _meshes.Add(frameMesh);
        GameObject.AddComponent<MeshFilter>().Mesh = frameMesh;
        GameObject.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, $"{Name} sign frame");

        // The picture a hair in front of the frame on both sides, the back's turned so it reads from behind too.
        var board = new GameObject("Board", Transform, World) { Layer = GameObject.Layer };
        board.Transform.LocalPosition = new Vector3(0f, centre, 0f);
        var boardMesh = TexturedQuad.Build($"{Name} sign", size, Vector2.One, twoSided: false, z: -0.07f);
        _meshes.Add(boardMesh);
        board.AddComponent<MeshFilter>().Mesh = boardMesh;
        _board = new Material(Shader.Unlit, $"{Name} sign");
        board.AddComponent<MeshRenderer>().Material = _board;
        var backSide = new GameObject("Back", board.Transform, World) { Layer = GameObject.Layer };
        backSide.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        backSide.AddComponent<MeshFilter>().Mesh = boardMesh;
        backSide.AddComponent<MeshRenderer>().Material = _board;
        Show();
    }

    protected override void LateUpdate() => Show();

    protected override void OnDestroy()
    {
        foreach (var mesh in _meshes)
        {
            mesh.Dispose();
        }
    }

    private void Show()
    {
        var sprite = _image?.Sprite;
        if (ReferenceEquals(sprite, _shown) || _board is null)
        {
            return;
        }

        _shown = sprite;
        _board.MainTexture = sprite?.Texture;
        if (sprite is not null)
        {
            // The sprite's rectangle counts rows from the top like the texture; texture coordinates count v from the bottom.
            var uv = sprite.Uv;
            _board.MainTextureScale = new Vector2(uv.Width, uv.Height);
            _board.MainTextureOffset = new Vector2(uv.X, 1f - uv.Y - uv.Height);
        }
    }
}
