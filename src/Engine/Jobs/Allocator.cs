namespace Engine.Jobs;

/// <summary>
/// How long a buffer lives: a frame, a job (freed when the job completes) or until its owner frees it.
/// The kind is kept so ownership stays readable at the call site; all buffers are managed memory.
/// </summary>
public enum Allocator
{
    None = 0,
    Temp = 1,
    TempJob = 2,
    Persistent = 3,
}
