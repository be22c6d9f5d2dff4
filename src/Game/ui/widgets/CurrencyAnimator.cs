using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// Coins arriving: each coin bursts out around a start rectangle, then flies to the finish rectangle (the
/// currency counter), and every coin that lands calls its owner back once. Everything runs in real time,
/// so coins keep flying while the game is paused. Coin images are pooled and reused.
/// </summary>
public sealed class CurrencyAnimator : Behaviour
{
    private readonly Queue<Image> _imagePool = new();
    private readonly List<Tween> _tweens = [];
    private Sequence? _currentSequence;

    /// <summary>Authored: the coin picture.</summary>
    public Sprite? CurrencyImage { get; set; }

    public Vector2 CurrencyImageSize { get; set; } = new(56f, 56f);

    /// <summary>Authored: seconds of the flight to the finish; the burst takes a random share of it.</summary>
    public float CurrencyAnimationDuration { get; set; } = 0.6f;

    /// <summary>Authored: how far coins burst out, in the target's units.</summary>
    public float CurrencySpawnRadius { get; set; } = 120f;

    public float CurrencySpawnDurationMultiplier { get; set; } = 1f;

    /// <summary>Authored: the rectangle the coins are made under and move in.</summary>
    public RectTransform? TargetObject { get; set; }

    /// <summary>Authored: where coins start by default; owners may move it before playing.</summary>
    public RectTransform? CurrencyStart { get; set; }

    /// <summary>Authored: where coins land by default.</summary>
    public RectTransform? CurrencyFinish { get; set; }

    /// <summary>The random draws of the bursts; a test may give a seeded one.</summary>
    public RandomSource Random { get; set; } = new();

    /// <summary>True while the bursts of the last play are still spreading out.</summary>
    public bool IsPlaying => _currentSequence is { IsPlaying: true };

    /// <summary>Coins made so far, pooled or flying.</summary>
    public int CreatedImages { get; private set; }

    public Sequence? PlayCurrency(int count, Action? onDelivered) => PlayCurrency(count, CurrencyStart, CurrencyFinish, onDelivered);

    /// <summary>Flies <paramref name="count"/> coins from <paramref name="startPos"/> to <paramref name="endPos"/>.</summary>
    public Sequence? PlayCurrency(int count, RectTransform? startPos, RectTransform? endPos, Action? onDelivered)
    {
        var target = TargetObject ?? RectTransform.Of(GameObject);
        if (startPos is not { IsAlive: true } || endPos is not { IsAlive: true } || !target.IsAlive)
        {
            Log.Error($"{this}: coins need a start, a finish and a target rectangle");
            return null;
        }

        _tweens.RemoveAll(t => !t.IsActive);
        var start = PositionRelative(startPos, target);

        // The finish is fixed now: a counter that moves while coins fly does not drag them along.
        var end = PositionRelative(endPos, target);
        var runner = TweenRunner.Of(World);
        var sequence = runner.Sequence().SetUpdate(true).SetLink(GameObject);
        _currentSequence = sequence;
        _tweens.Add(sequence);
        for (var i = 0; i < count; i++)
        {
            var coin = SpawnImage(target);
            var rect = coin.RectTransform;
            rect.AnchoredPosition = start;
            var angle = Random.Range(0, 360) * MathX.Deg2Rad;
            var direction = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle));
            var spreadTo = start + (direction * (CurrencySpawnRadius * Random.Value));
            var spreadTime = CurrencyAnimationDuration * Random.Value * CurrencySpawnDurationMultiplier;
            var spread = runner.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, spreadTo, spreadTime)
                .SetUpdate(true)
                .SetLink(coin.GameObject)
                .OnComplete(() => Fly(coin, end, onDelivered));
            // The spread belongs to the sequence from here on: only the sequence may stop it.
            sequence.Insert(0f, spread);
        }

        return sequence;
    }

    protected override void OnDestroy()
    {
        foreach (var tween in _tweens)
        {
            tween.Kill();
        }

        _tweens.Clear();
    }

    /// <summary>A rectangle's pivot as an anchored position of a coin centred in <paramref name="to"/>.</summary>
    private static Vector2 PositionRelative(RectTransform from, RectTransform to)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        from.GetWorldCorners(corners);
        var pivot = from.Pivot;
        var screen = corners[0] + ((corners[3] - corners[0]) * pivot.X) + ((corners[1] - corners[0]) * pivot.Y);
        return to.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local) ? local - to.Rect.Center : Vector2.Zero;
    }

    private void Fly(Image coin, Vector2 end, Action? onDelivered)
    {
        if (!coin.IsAlive)
        {
            return;
        }

        var rect = coin.RectTransform;
        var flight = TweenRunner.Of(World)
            .To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, CurrencyAnimationDuration)
            .SetUpdate(true)
            .SetLink(coin.GameObject)
            .OnComplete(() =>
            {
                ReturnToPool(coin);
                try
                {
                    onDelivered?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{this}: a landed coin's callback failed");
                }
            });
        _tweens.Add(flight);
    }

    private Image SpawnImage(RectTransform target)
    {
        Image image;
        if (_imagePool.TryDequeue(out var pooled) && pooled.IsAlive)
        {
            image = pooled;
            image.GameObject.SetActive(true);
        }
        else
        {
            var rect = RectTransform.Create("Image_" + Random.Range(10000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture), target.Transform);
            image = rect.GameObject.AddComponent<Image>();
            CreatedImages++;
        }

        var coinRect = image.RectTransform;
        coinRect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, CurrencyImageSize);
        coinRect.Transform.LocalScale = Vector3.One;
        coinRect.Transform.SetAsLastSibling();
        image.RaycastTarget = false;
        image.Color = ColorF.White;
        image.Sprite = CurrencyImage;
        image.PreserveAspect = true;
        return image;
    }

    private void ReturnToPool(Image coin)
    {
        if (!coin.IsAlive)
        {
            return;
        }

        coin.GameObject.SetActive(false);
        _imagePool.Enqueue(coin);
    }
}
