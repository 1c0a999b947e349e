namespace Exhibition.Engine.Timing;

/// <summary>Lets `await` on the main thread continue on the main thread, at the start of a later frame.</summary>
public sealed class MainThreadSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the main thread would block the frame loop.");

    public override SynchronizationContext CreateCopy() => this;
}
