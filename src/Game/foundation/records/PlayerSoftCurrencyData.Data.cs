/*
 * Holds the stored soft-currency balance, which PlayerSoftCurrencyData keeps between 0 and
 * int.MaxValue.
 */
namespace Halvrick.PlayerDataSystem;

public sealed partial class PlayerSoftCurrencyData
{
    public sealed class Data
    {
        public int Count;
    }
}
