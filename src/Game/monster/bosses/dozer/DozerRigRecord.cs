namespace Halvrick.Monster;

/// <summary>
/// What makes a monster the dozer boss, as its content describes it: the pivots its animator moves, the
/// poses its moves go to, the legs its walking form stands on, where its smoke and its jets are, and how
/// long and with which easing its moves run. Grid positions are in the monster's grid, like its parts.
/// </summary>
public sealed class DozerRigRecord
{
    /// <summary>The object that carries the whole boss through its moves.</summary>
    public string Body { get; set; } = "Dozer";

    /// <summary>Outermost first: a pivot may hang on one named before it.</summary>
    public List<MonsterPivotRecord> Pivots { get; set; } = [];

    public DozerPoseRecord DozerPose { get; set; } = new();

    public DozerPoseRecord MechPose { get; set; } = new();

    public DozerPoseRecord UpPose { get; set; } = new();

    /// <summary>The legs of its walking form, which grow from the ground up to the lifted tracks.</summary>
    public List<DozerLegRecord> Legs { get; set; } = [];

    /// <summary>The exhaust's mouths, in the grid.</summary>
    public List<float[]> Smoke { get; set; } = [];

    /// <summary>The jets under it, in the grid.</summary>
    public List<float[]> Fire { get; set; } = [];

    public float TransformDuration { get; set; } = 1.2f;

    public string TransformEase { get; set; } = "InOutQuad";

    public float UpDownDuration { get; set; } = 1.5f;

    public string UpDownEase { get; set; } = "InOutSine";
}

/// <summary>
/// A joint of the monster its animator turns or lifts. Its parts keep their places in the grid: the pivot
/// stands at its hinge and a rest frame under it takes the hinge back off, so the parts sit in the same
/// frame as every other part when the pivot is at rest, and their contact tests keep comparing the drawing.
/// </summary>
public sealed class MonsterPivotRecord
{
    /// <summary>The object's name, the one the animator's curves name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The pivot it hangs on; empty for the boss's body.</summary>
    public string Parent { get; set; } = "";

    /// <summary>The hinge in the grid.</summary>
    public float[] Hinge { get; set; } = [0f, 0f, 0f];

    public List<string> Parts { get; set; } = [];
}

/// <summary>A pose of the boss's body: metres and Euler degrees from where the monster stands.</summary>
public sealed class DozerPoseRecord
{
    public float[] Position { get; set; } = [0f, 0f, 0f];

    public float[] Rotation { get; set; } = [0f, 0f, 0f];
}

/// <summary>A leg of the walking form: a column standing on the ground at its grid position.</summary>
public sealed class DozerLegRecord
{
    public string Name { get; set; } = "";

    /// <summary>The column's foot in the grid, x, y, z.</summary>
    public float[] Position { get; set; } = [];

    /// <summary>The column's size in cells at its full length.</summary>
    public float[] Size { get; set; } = [];

    public string Color { get; set; } = "#606060";
}
