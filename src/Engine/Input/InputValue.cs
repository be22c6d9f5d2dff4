/*
 * Reduces a two-component value to the type a caller names: a vector control gives its length as a
 * number, a one-component control its X. Magnitude drops the sign of X, while Convert keeps it.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Reads an action's value as the type a caller asks for.</summary>
internal static class InputValue
{
    public static float Magnitude(Vector2 v, bool isVector) => isVector ? v.Length() : MathF.Abs(v.X);

    public static T Convert<T>(Vector2 value, bool isVector, bool pressed, string owner)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var f = isVector ? value.Length() : value.X;
            // C# has no direct cast from float to T, so the value is boxed and unboxed. Unboxing
            // needs the exact type, which is why the double and int cases convert first.
            return (T)(object)f;
        }

        if (typeof(T) == typeof(Vector2))
        {
            return (T)(object)value;
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)pressed;
        }

        if (typeof(T) == typeof(double))
        {
            return (T)(object)(double)(isVector ? value.Length() : value.X);
        }

        if (typeof(T) == typeof(int))
        {
            // Halves round to the even number: 0.5 gives 0 and 1.5 gives 2.
            return (T)(object)(int)MathF.Round(isVector ? value.Length() : value.X);
        }

        throw new InvalidOperationException($"{owner} cannot be read as {typeof(T).Name}; read it as float, Vector2, bool, double or int.");
    }
}
