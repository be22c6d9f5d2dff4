using Engine.Core;
using Engine.Tasks;
using Halvrick.Meta.Ads;

namespace Halvrick.UI;

/// <summary>
/// A rewarded button's view of its advertisement: the ad icon while it is ready, the spinner while it loads,
/// the offer reported once the first time it can be taken, and while it is not ready a check once a frame
/// that tells the owner when it is.
/// </summary>
/// <remarks>
/// The check stops with the owner (and with <c>lifetime</c>, when given), so it never touches a destroyed screen.
/// </remarks>
internal sealed class RewardedAdReadiness
{
    private CancellationTokenSource? _poll;
    private bool _offerShown;

    public bool IsPolling => _poll is not null;

    /// <summary>
    /// Shows whether the advertisement is ready; when it is not, checks again each frame (only if
    /// <paramref name="poll"/>) and calls <paramref name="onReady"/> once it is. True when it is ready now.
    /// </summary>
    public bool Refresh(Behaviour owner, IAdsService ads, EAdPlacement placement, GameObject? adIcon, GameObject? spinner, Action onReady, bool poll = true, CancellationToken lifetime = default)
    {
        var ready = ads.IsRewardedReady(placement);
        adIcon?.SetActive(ready);
        spinner?.SetActive(!ready);
        if (!ready)
        {
            Stop();
            if (poll)
            {
                var source = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
                _poll = source;
                Poll(owner, ads, placement, onReady, source).Forget();
            }
        }
        else if (!_offerShown)
        {
            _offerShown = true;
            ads.OnRewardOfferShow(placement, string.Empty);
        }

        return ready;
    }

    public void Stop()
    {
        if (_poll is { } source)
        {
            _poll = null;
            source.Cancel();
            source.Dispose();
        }
    }

    private async Task Poll(Behaviour owner, IAdsService ads, EAdPlacement placement, Action onReady, CancellationTokenSource source)
    {
        var frames = FrameScheduler.Of(owner.World);
        while (!source.IsCancellationRequested)
        {
            await frames.NextFrame();
            if (source.IsCancellationRequested || !owner.IsAlive)
            {
                return;
            }

            if (ads.IsRewardedReady(placement))
            {
                if (ReferenceEquals(_poll, source))
                {
                    _poll = null;
                    source.Dispose();
                }

                onReady();
                return;
            }
        }
    }
}
