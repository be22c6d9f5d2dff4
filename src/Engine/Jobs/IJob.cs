namespace Engine.Jobs;

/// <summary>Work run once on a worker; the struct is copied into the job, so it holds its own copies.</summary>
public interface IJob
{
    void Execute();
}
