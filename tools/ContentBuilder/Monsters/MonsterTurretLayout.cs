/*
 * Gives the balloon its two turret records and leaves other monsters' records untouched, with
 * Apply choosing the names and Turret filling in the measurements from BalloonDesign.
 */
using Halvrick.Monster;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>The turning guns of the monsters that have them: one on each mount of the balloon's basket.</summary>
public static class MonsterTurretLayout
{
    public static void Apply(Records.MonsterFile file)
    {
        if (file.Name != "balloon")
        {
            return;
        }

        // Replaces the whole list, so turrets set earlier would be lost.
        file.Turrets = [Turret("Turret_R", "turret_right", "gun_right", left: false), Turret("Turret_L", "turret_left", "gun_left", left: true)];
    }

    /// <summary>
    /// Only the names and the pivot differ between the sides; housing, barrel, colour and sight
    /// length are shared.
    /// </summary>
    private static MonsterTurretRecord Turret(string name, string part, string gun, bool left)
    {
        var pivot = BalloonDesign.TurretPivot(left);
        return new MonsterTurretRecord
        {
            Name = name,
            Part = part,
            GunPart = gun,
            Pivot = [(float)pivot.X, (float)pivot.Y, (float)pivot.Z],
            HousingSize = [(float)BalloonDesign.GunHousing.X, (float)BalloonDesign.GunHousing.Y, (float)BalloonDesign.GunHousing.Z],
            BarrelLength = (float)BalloonDesign.GunBarrel,
            Color = "#4a5058",
            SightLength = 30f,
        };
    }
}
