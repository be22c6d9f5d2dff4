namespace Engine.Di;

/// <summary>Makes a new object per call.</summary>
public interface IFactory<out T>
{
    T Create();
}

/// <summary>Makes a new object per call from one argument.</summary>
public interface IFactory<in TArg, out T>
{
    T Create(TArg arg);
}

/// <summary>Makes a new object per call from two arguments.</summary>
public interface IFactory<in TArg1, in TArg2, out T>
{
    T Create(TArg1 arg1, TArg2 arg2);
}
