namespace Halvrick.UI;

/// <summary>
/// The level-end screen of a won boss level: the regular screen with the boss's title. Its Next, inherited
/// from the regular screen, looks for the regular window only and so leaves this one up; it goes when the
/// next level's transition screen hides every window.
/// </summary>
public sealed class LevelBossEndScreenUIWindow : LevelEndScreenUIWindow
{
}
