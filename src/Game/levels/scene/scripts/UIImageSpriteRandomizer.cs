using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.Drumvale;

/// <summary>Shows one picture of its list, drawn anew each time it is switched on.</summary>
public sealed class UIImageSpriteRandomizer : Behaviour
{
    private bool _warned;

    /// <summary>The image to set; the one on this object when not given.</summary>
    public Image? Image { get; set; }

    public Sprite[] Sprites { get; set; } = [];

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public void Randomize()
    {
        Image ??= GetComponent<Image>();
        var sprites = Sprites ?? [];
        if (Image is null || sprites.Length == 0)
        {
            // Authored content with nothing to pick from keeps the picture it has rather than failing the enable.
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{Name}: the picture randomizer has {(Image is null ? "no image" : "no pictures")}; the picture stays as it is");
            }

            return;
        }

        Image.Sprite = sprites[Random.Range(0, sprites.Length)];
    }

    protected override void OnEnable() => Randomize();
}
