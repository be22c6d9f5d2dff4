/*
 * Throws a pool of image pieces from the centre of its object and animates them by hand. Enabling
 * tops the pool up to the wanted count, zeroes the shared clock and gives each piece a fresh
 * random launch. The per-frame update then moves, turns and fades the pieces on unscaled time, and
 * switches them off when the clock reaches the lifetime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// A burst of stars and confetti inside a window, thrown each time its object is switched on: the pieces
/// fly out from the middle, fall, spin and fade in real time. The pieces are made once and reused.
/// </summary>
public sealed class UiConfetti : Behaviour
{
    private readonly List<Piece> _pieces = [];
    private float _clock;

    /// <summary>
    /// Copied into a piece only when it is made, so a later change does not reach pieces already
    /// pooled.
    /// </summary>
    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 36;

    public float Lifetime { get; set; } = 1.6f;

    public float Speed { get; set; } = 720f;

    public float Gravity { get; set; } = 1100f;

    public ColorF[] Colors { get; set; } = [UiPalette.Orange, UiPalette.Green, UiPalette.Blue, UiPalette.Gold, ColorF.White];

    public RandomSource Random { get; set; } = new();

    /// <summary>True while pieces are still in the air.</summary>
    public bool IsPlaying => _clock < Lifetime && _pieces.Count > 0;

    protected override void OnEnable()
    {
        // Only the shortfall is made; lowering Count later removes nothing, and the whole pool is
        // still thrown.
        while (_pieces.Count < Count)
        {
            var rect = RectTransform.Create("Confetti", Transform);
            var image = rect.GameObject.AddComponent<Image>();
            // Keeps flying pieces from catching clicks meant for the controls beneath them.
            image.RaycastTarget = false;
            image.Sprite = Sprite;
            _pieces.Add(new Piece(image));
        }

        _clock = 0f;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            // 90 degrees is straight up, so each piece starts upwards, at least 15 degrees off the
            // horizontal.
            var angle = Random.Range(15f, 165f) * MathX.Deg2Rad;
            piece.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Speed * Random.Range(0.45f, 1f));
            piece.Spin = Random.Range(-540f, 540f);
            piece.Angle = Random.Range(0f, 360f);
            var size = Random.Range(16f, 34f);
            var rect = piece.Image.RectTransform;
            rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
            // Also undoes the zero or near-zero alpha left by the last burst's fade.
            piece.Image.Color = Colors.Length > 0 ? Colors[i % Colors.Length] : ColorF.White;
            piece.Image.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        _clock += dt;
        // Opaque for the first 60% of the lifetime, then linear to zero: with 1.6 s, alpha is 1
        // until 0.96 s, 0.5 at 1.28 s.
        var fade = Math.Clamp(1f - ((_clock - (Lifetime * 0.6f)) / (Lifetime * 0.4f)), 0f, 1f);
        foreach (var piece in _pieces)
        {
            if (!piece.Image.IsAlive)
            {
                continue;
            }

            if (_clock >= Lifetime)
            {
                piece.Image.GameObject.SetActive(false);
                continue;
            }

            piece.Velocity += new Vector2(0f, -Gravity * dt);
            piece.Angle += piece.Spin * dt;
            var rect = piece.Image.RectTransform;
            rect.AnchoredPosition += piece.Velocity * dt;
            rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.Angle * MathX.Deg2Rad);
            piece.Image.Color = piece.Image.Color.WithAlpha(fade);
        }
    }

    /// <summary>
    /// A class, so the loops change the pooled piece itself and not a copy.
    /// </summary>
    private sealed class Piece(Image image)
    {
        public Image Image { get; } = image;

        public Vector2 Velocity { get; set; }

        public float Spin { get; set; }

        public float Angle { get; set; }
    }
}
