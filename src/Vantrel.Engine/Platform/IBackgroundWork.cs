namespace Vantrel.Engine.Platform;

/// <summary>
/// A service that does its work off the main thread and posts each completion to the main-thread queue. A host with a
/// fixed frame time waits for it before each drain (see <see cref="MainThreadQueue.SettleBackgroundWork"/>), so its
/// answers land in the same frame on every run.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>Waits until the work asked for so far has run and posted its completion; false when <paramref name="limit"/> passed first.</summary>
    bool WaitForPending(TimeSpan limit);
}
