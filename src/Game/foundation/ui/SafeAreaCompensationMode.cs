/*
 * Tells SafeAreaCompensator which inset to answer; None ends its refresh before anything moves.
 */
namespace Halvrick.UI;

public enum SafeAreaCompensationMode
{
    None = 0,
    Top = 1,
    Bottom = 2,
}
