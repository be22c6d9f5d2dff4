namespace Publisher;

public enum ConsentChoice
{
    /// <summary>The player has not answered yet.</summary>
    Unknown,
    Accepted,
    Declined,
}
