namespace Halvrick.Core.Levels;

/// <summary>The shapes the level scenery is built of.</summary>
public enum SceneryShape
{
    Box = 0,

    /// <summary>An upright prism; its size is the diameter across x and z and the height in y.</summary>
    Cylinder = 1,
}
