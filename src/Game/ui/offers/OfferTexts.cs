using System.Globalization;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Offers;

namespace Halvrick.UI;

/// <summary>How offers draw their discount and their time left, in the windows and on the buttons alike.</summary>
public static class OfferTexts
{
    public const string DefaultDiscountFormat = "-{0}%";

    /// <summary>The discount (a fraction) as a whole percent in the format; halves go to the even neighbour (0.125 gives 12).</summary>
    public static string Discount(float discount, string format) =>
        string.Format(CultureInfo.InvariantCulture, format, (int)MathF.Round(discount * 100f, MidpointRounding.ToEven));

    /// <summary>Whole seconds left, rounded up, never below 0.</summary>
    public static int SecondsLeft(float endTime) => endTime <= 0f ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(endTime));

    /// <summary>"hh:mm:ss" of the seconds; whole days are not shown, so 90,000 s shows 01:00:00.</summary>
    public static string Countdown(int seconds) => TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Redraws the label every frame the whole second changes, until the token ends the countdown.</summary>
    public static async Task RunCountdown(World world, OfferData offer, Text label, CancellationToken token)
    {
        var last = -1;
        var frames = FrameScheduler.Of(world);
        while (!token.IsCancellationRequested && label.IsAlive)
        {
            var left = SecondsLeft(offer.EndTime);
            if (left != last)
            {
                label.Value = Countdown(left);
                last = left;
            }

            await frames.NextFrame();
        }
    }
}
