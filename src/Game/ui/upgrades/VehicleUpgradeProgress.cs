using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// The start screen's bar of the shown vehicle: its grade as a row of stars with the next grade beside it
/// (or the top-grade panel once there is nothing higher while more vehicles wait to be bought), and how many
/// of the current tier's upgrade steps are bought as a fill with a glowing edge while it moves.
/// </summary>
public sealed class VehicleUpgradeProgress : Behaviour
{
    private Tween? _tween;

    public float AnimateDuration { get; set; } = 1f;

    public Slider? Slider { get; set; }

    public List<GameObject> PrevStars { get; } = [];

    public List<GameObject> NextStars { get; } = [];

    public GameObject? EdgeGlow { get; set; }

    public GameObject? NextTierPanel { get; set; }

    public GameObject? MaxTierPanel { get; set; }

    public int LastUpgradeCount { get; private set; }

    public int LastUpgradesTotal { get; private set; }

    public bool MaxTier { get; private set; }

    public bool MaxStep { get; private set; }

    /// <summary>Whether the fill is still moving to the last value given.</summary>
    public bool IsAnimating => _tween is { IsActive: true };

    public void SetGrades(int currentGrade, int maxGrade, bool showMaxGrade)
    {
        SetStarts(PrevStars, currentGrade + 1);
        SetStarts(NextStars, currentGrade < maxGrade ? currentGrade + 2 : currentGrade + 1);
        MaxTier = currentGrade == maxGrade;
        var maxShown = showMaxGrade && MaxTier;
        MaxTierPanel?.SetActive(maxShown);
        NextTierPanel?.SetActive(!maxShown);
    }

    public void SetUpgrades(int upgradeCount, int upgradesTotal, bool animateChange)
    {
        if (upgradeCount == LastUpgradeCount && upgradesTotal == LastUpgradesTotal)
        {
            return;
        }

        LastUpgradeCount = upgradeCount;
        LastUpgradesTotal = upgradesTotal;
        EdgeGlow?.SetActive(true);
        _tween?.Kill();
        _tween = null;
        AnimateValueTo(VehicleUpgradeFill.For(upgradeCount, upgradesTotal), animateChange ? AnimateDuration : 0f, Ease.InOutQuad, OnTweenEnd);
        MaxStep = upgradeCount == upgradesTotal;
    }

    internal static void SetStarts(List<GameObject> stars, int count)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(i < count);
        }
    }

    internal void AnimateValueTo(float value, float duration, Ease ease = Ease.InOutQuad, Action? callback = null)
    {
        if (Slider is not { } slider)
        {
            callback?.Invoke();
            return;
        }

        _tween = TweenRunner.Of(World).To(() => slider.Value, v => slider.Value = v, value, duration).OwnedBy(this, ease, callback);
    }

    internal void OnTweenEnd()
    {
        EdgeGlow?.SetActive(false);
        _tween = null;
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _tween = null;
    }
}
