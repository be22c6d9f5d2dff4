using Halvrick.Monster;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>A monster that is the dozer boss: besides its drawing, the rig its moves and animator work on.</summary>
public interface IDozerDesign : IMonsterDesign
{
    /// <summary>The rig for the drawing just made, with positions in its canvas cells.</summary>
    DozerRigRecord Rig(MonsterSketch sketch);

    /// <summary>How far, in metres, the walking form lifts the chassis.</summary>
    float MechLift { get; }

    /// <summary>The shovel arms' angle about x with the shovel up.</summary>
    float ShovelUpAngle { get; }
}
