namespace Halvrick.Vehicles;

/// <summary>The boss values that raise the damage the vehicle takes on a boss level.</summary>
public readonly record struct BossDamageSettings(float DamageBoost, float PowerSuppressionCoef);
