using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>A level's top speed for the vehicle.</summary>
public sealed class LevelCarMaxSpeedConfig : LevelConfigBase
{
    [JsonProperty("levelCarMaxSpeed")]
    private float _levelCarMaxSpeed = 40f;

    public float LevelCarMaxSpeed => _levelCarMaxSpeed;
}
