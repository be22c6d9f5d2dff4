namespace Halvrick.UI;

/// <summary>The one popup the start screen may open after it has come in.</summary>
public enum StartScreenPopup
{
    None = 0,
    NoAds = 1,
    Tank = 2,
    Soft = 3,
    Boss = 4,
}

/// <summary>
/// The start screen's popup choice. At most one popup per show: the offer that ranks highest when it is due
/// and one of the three buttons shows it (none at all when no button does), else the first of no-ads,
/// vehicle and soft that is due, else the boss popup when it is due.
/// </summary>
public static class StartScreenPopups
{
    /// <param name="highestId">The highest-ranking active offer's id, or null when no offer is active.</param>
    /// <param name="highestDue">Whether that offer is active (time left) and due to show again.</param>
    /// <param name="noAds">The no-ads button's offer: its id and whether it is active and due.</param>
    public static StartScreenPopup Choose(
        bool skipPopups,
        string? highestId,
        bool highestDue,
        (string Id, bool Due) noAds,
        (string Id, bool Due) tank,
        (string Id, bool Due) soft,
        bool bossDue)
    {
        if (skipPopups)
        {
            return StartScreenPopup.None;
        }

        if (highestId is not null && highestDue)
        {
            return highestId == noAds.Id ? StartScreenPopup.NoAds
                : highestId == tank.Id ? StartScreenPopup.Tank
                : highestId == soft.Id ? StartScreenPopup.Soft
                : StartScreenPopup.None;
        }

        return noAds.Due ? StartScreenPopup.NoAds
            : tank.Due ? StartScreenPopup.Tank
            : soft.Due ? StartScreenPopup.Soft
            : bossDue ? StartScreenPopup.Boss
            : StartScreenPopup.None;
    }
}
