namespace Halvrick.Utils;

/// <summary>An observable value its holder can write.</summary>
public interface IRxValue<T> : IRxValueRO<T>
{
    new T Value { get; set; }
}
