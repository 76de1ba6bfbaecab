namespace Rollway.Platform.Audio;

/// <summary>Sounds being rendered on another thread (<see cref="SynthJobs.Start{T}"/>).</summary>
public sealed class PendingRender<T>
{
    private readonly Task<T> task;

    internal PendingRender(Task<T> task) => this.task = task;

    /// <summary>The result, once it is there; a failure of the rendering is thrown here as it was.</summary>
    public T Wait() => task.GetAwaiter().GetResult();
}
