/*
 * Tells apart ads that premium suppresses from those it leaves available.
 */
namespace Publisher;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
