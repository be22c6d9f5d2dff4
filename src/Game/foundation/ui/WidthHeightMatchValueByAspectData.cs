namespace Halvrick.UI;

/// <summary>One point of the adaptive scaler: at this aspect (long screen side over short side) use this width-or-height match.</summary>
public readonly record struct WidthHeightMatchValueByAspectData(float Aspect, float MatchWidthOrHeight);
