using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Halvrick.Utils;

public static class HashGenerationHelper
{
    /// <summary>A short, stable id from a number: the leading hex digits of the MD5 of its decimal text.</summary>
    public static string IntToString(int seed, int maxLength)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture)));
        var hex = Convert.ToHexStringLower(digest);
        return hex[..Math.Clamp(maxLength, 1, hex.Length)];
    }
}
