namespace Engine.Jobs;

/// <summary>Work run once per index, the indices spread over the workers in batches.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
