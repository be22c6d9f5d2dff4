namespace Publisher;

/// <summary>One advertisement request as it ended.</summary>
public readonly record struct AdResult(AdKind Kind, string Placement, AdOutcome Outcome);
