namespace Korvane.VUK;

/// <summary>
/// The finalizer half of a <see cref="Deferred"/> settled on an error. While armed, being collected queues
/// "Unhandled error in Deferred!" for the main thread; a Deferred whose error gets handled disarms it.
/// </summary>
internal sealed class UnhandledErrorReport
{
    private readonly int generation;
    private Exception? error;

    public UnhandledErrorReport(int generation)
    {
        this.generation = generation;
        // Registered for finalization by being made; armed from the first Arm.
        GC.SuppressFinalize(this);
    }

    ~UnhandledErrorReport()
    {
        if (error is not null) UnhandledDeferredErrors.Enqueue(error, generation);
    }

    public void Arm(Exception current)
    {
        if (error is null) GC.ReRegisterForFinalize(this);
        error = current;
    }

    public void Disarm()
    {
        if (error is null) return;
        error = null;
        GC.SuppressFinalize(this);
    }
}
