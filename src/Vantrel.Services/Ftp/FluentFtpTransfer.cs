using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using FluentFTP;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Ftp;

/// <summary>
/// The ghost server's FTP client on FluentFTP. Every operation opens its own connection (passive, binary, with
/// timeouts on connect and on every read), so a stalled server costs a background task and never a frame. Failures
/// go to the log as one warning line each, without the password.
/// </summary>
public sealed class FluentFtpTransfer : IFtpTransfer, IDisposable
{
    private readonly FtpTransferOptions _options;
    private readonly ILog _log;
    private readonly Action<Action> _post;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Guarded by _gate. Finished tasks stay here until the next Track call removes them, so
    /// readers filter on IsCompleted.
    /// </summary>
    private readonly HashSet<Task> _inFlight = [];
    private readonly object _gate = new();
    private bool _disposed;

    /// <param name="post">
    /// Runs a listing's answer where the caller wants it (the engine's main thread); without one the answer runs on
    /// the background thread that finished the listing.
    /// </param>
    public FluentFtpTransfer(FtpAccount account, FtpTransferOptions options, ILog log, Action<Action>? post = null)
    {
        Account = account;
        _options = options;
        _log = log;
        _post = post ?? (answer => answer());
    }

    public FtpAccount Account { get; }

    /// <summary>Uploads, downloads and listings started and not yet finished.</summary>
    public int TransfersInFlight
    {
        get
        {
            lock (_gate)
            {
                return _inFlight.Count(t => !t.IsCompleted);
            }
        }
    }

    public void StartUpload(string localPath, string remoteUrl, NetworkCredential credentials)
    {
        // Parsed on the caller's thread: a malformed URL throws FormatException here, whereas
        // ListNames logs it and returns null.
        var url = FtpUrl.Parse(remoteUrl);
        Track($"upload to {url.Display}", credentials, token => UploadAsync(localPath, url, credentials, token));
    }

    public void StartDownload(string remoteUrl, string localPath, NetworkCredential credentials)
    {
        var url = FtpUrl.Parse(remoteUrl);
        // Made absolute now, so a later change of the working directory cannot redirect a download
        // already queued.
        var target = Path.GetFullPath(localPath);
        Track($"download of {url.Display}", credentials, token => DownloadAsync(url, target, credentials, token));
    }

    public void ListNames<T>(string directoryUrl, NetworkCredential credentials, Func<IReadOnlyList<string>, T?> prepare, Action<T?> answered)
        where T : class
    {
        FtpUrl url;
        try
        {
            url = FtpUrl.Parse(directoryUrl);
        }
        catch (FormatException e)
        {
            _log.Warning($"ftp listing not started: {e.Message}");
            _post(() => answered(null));
            return;
        }

        lock (_gate)
        {
            if (_disposed)
            {
                _post(() => answered(null));
                return;
            }

            _inFlight.RemoveWhere(t => t.IsCompleted);
            _inFlight.Add(Task.Run(() => ListInBackground(url, credentials, prepare, answered), CancellationToken.None));
        }
    }

    /// <summary>
    /// Waits at most <paramref name="limit"/> for the uploads, downloads and listings in flight, as the game does on exit;
    /// true when none is left.
    /// </summary>
    public bool WaitForTransfers(TimeSpan limit)
    {
        // The snapshot is taken under the lock but awaited outside it, so other threads can go on
        // starting transfers; those started later are not waited for.
        Task[] pending;
        lock (_gate)
        {
            pending = [.. _inFlight.Where(t => !t.IsCompleted)];
        }

        // A failed transfer counts as finished, because Track's wrapper catches its exception;
        // WaitAll therefore reports completion, not success.
        return pending.Length == 0 || Task.WaitAll(pending, limit);
    }

    /// <summary>Cancels what is still running; no transfer starts afterwards.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            // Set under the lock that Track holds while it checks the flag and adds its task, so a
            // transfer is either in the set by now or refused.
            _disposed = true;
        }

        // Cancelling first lets the transfers end within the one-second wait; the source is
        // disposed last because they use its token.
        _stopping.Cancel();
        WaitForTransfers(TimeSpan.FromSeconds(1));
        _stopping.Dispose();
    }

    private void Track(string what, NetworkCredential credentials, Func<CancellationToken, Task> transfer)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _inFlight.RemoveWhere(t => t.IsCompleted);
            // Read here, not inside the task, because the Token property throws once the source is
            // disposed.
            var token = _stopping.Token;
            // No token goes to Task.Run itself, so the body runs even after cancellation and its
            // catch can log the outcome.
            var task = Task.Run(async () =>
            {
                try
                {
                    await transfer(token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    // Nobody waits for a transfer: its failure ends here, as one line in the log.
                    _log.Warning($"ftp {what} failed: {Describe(e, credentials)}");
                }
            }, CancellationToken.None);
            _inFlight.Add(task);
        }
    }

    private async Task UploadAsync(string localPath, FtpUrl url, NetworkCredential credentials, CancellationToken token)
    {
        await using var client = await ConnectAsync(url, credentials, token).ConfigureAwait(false);
        // NoCheck sends the file without asking whether one exists there, and missing remote
        // directories are created. Failure may come back as a status instead of an exception,
        // hence the check that follows.
        var status = await client.UploadFile(localPath, url.Path, FtpRemoteExists.NoCheck, createRemoteDir: true, FtpVerify.None, null, token)
            .ConfigureAwait(false);
        if (status != FtpStatus.Success)
        {
            throw new IOException($"the server did not store the file ({status})");
        }

        await client.Disconnect(token).ConfigureAwait(false);
    }

    private async Task DownloadAsync(FtpUrl url, string localPath, NetworkCredential credentials, CancellationToken token)
    {
        if (File.Exists(localPath))
        {
            return;
        }

        var directory = Path.GetDirectoryName(localPath)!;
        var temporary = Path.Combine(directory, AtomicFile.TemporaryPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
        try
        {
            await using (var client = await ConnectAsync(url, credentials, token).ConfigureAwait(false))
            {
                long size = await client.GetFileSize(url.Path, -1, token).ConfigureAwait(false);
                if (size > _options.MaxDownloadBytes)
                {
                    throw new IOException($"the file is larger than {_options.MaxDownloadBytes} bytes");
                }

                await using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous);
                var capped = new CappedWriteStream(file, _options.MaxDownloadBytes);
                var data = (FtpDataStream)await client.OpenRead(url.Path, FtpDataType.Binary, 0, checkIfFileExists: false, token).ConfigureAwait(false);
                await using (data.ConfigureAwait(false))
                {
                    await data.CopyToAsync(capped, token).ConfigureAwait(false);

                    // A data connection that simply closes says nothing about the file: only the server's
                    // transfer-complete reply does. Closing reads it and throws for a failure reply; a silent server
                    // leaves the last reply at the transfer's opening one, which is no completion either.
                    await data.CloseAsync(token).ConfigureAwait(false);
                }

                var ended = client.LastReply;
                if (!ended.Success || ended.Code is not ("226" or "250"))
                {
                    throw new IOException($"the server did not confirm the transfer ({(ended.Code ?? "no reply")} {ended.Message})".TrimEnd());
                }

                if (capped.Overflowed || (size >= 0 && capped.Length != size))
                {
                    throw new IOException($"the file arrived incomplete ({capped.Length} of {(size >= 0 ? size : "?")} bytes)");
                }

                await file.FlushAsync(token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
                await client.Disconnect(token).ConfigureAwait(false);
            }

            Publish(temporary, localPath);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    private static void Publish(string temporary, string localPath)
    {
        // Losing the race for the name counts as success. An IOException with no file at the
        // target passes through to Track's log.
        try
        {
            // No overwrite: a file that appeared meanwhile (another download, the player's own run) stays.
            File.Move(temporary, localPath, overwrite: false);
        }
        catch (IOException) when (File.Exists(localPath))
        {
        }
    }

    /// <summary>
    /// The listing and its preparation, off the caller's thread; the answer is posted whatever happens, once. The
    /// wait is bounded beyond the listing's own cancellation, for a socket call that does not heed the token.
    /// </summary>
    private async Task ListInBackground<T>(FtpUrl url, NetworkCredential credentials, Func<IReadOnlyList<string>, T?> prepare, Action<T?> answered)
        where T : class
    {
        T? result = null;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        deadline.CancelAfter(_options.Timeout);
        try
        {
            var listing = ListAsync(url, deadline.Token);
            var finished = await Task.WhenAny(listing, Task.Delay(_options.Timeout + TimeSpan.FromSeconds(1), CancellationToken.None)).ConfigureAwait(false);
            if (finished != listing)
            {
                _ = listing.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                _log.Warning($"ftp listing of {url.Display} gave no answer within {Seconds(_options.Timeout)} s");
            }
            else
            {
                result = prepare(await listing.ConfigureAwait(false));
            }
        }
        catch (Exception e)
        {
            var reason = e is OperationCanceledException
                ? $"gave no answer within {Seconds(_options.Timeout)} s"
                : $"failed: {Describe(e, credentials)}";
            _log.Warning($"ftp listing of {url.Display} {reason}");
            result = null;
        }

        _post(() => answered(result));

        async Task<IReadOnlyList<string>> ListAsync(FtpUrl where, CancellationToken token)
        {
            await using var client = await ConnectAsync(where, credentials, token).ConfigureAwait(false);
            var (names, cut) = await client.ListNames(where.Path, _options.MaxListedNames, token).ConfigureAwait(false);
            if (cut)
            {
                _log.Warning($"ftp listing of {where.Display} holds more than {_options.MaxListedNames} names; the first {_options.MaxListedNames} are kept");
            }
            else
            {
                await client.Disconnect(token).ConfigureAwait(false);
            }

            return names;
        }
    }

    private async Task<NameListingClient> ConnectAsync(FtpUrl url, NetworkCredential credentials, CancellationToken token)
    {
        var client = new NameListingClient(url.Host, credentials, url.Port, CreateConfig());
        try
        {
            await client.Connect(token).ConfigureAwait(false);
            return client;
        }
        catch
        {
            await client.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private FtpConfig CreateConfig()
    {
        // FluentFTP takes whole milliseconds as an int: 5 seconds become 5000, zero or a negative
        // span becomes 100, and a huge one stops at int.MaxValue.
        int milliseconds = (int)Math.Clamp(_options.Timeout.TotalMilliseconds, 100, int.MaxValue);
        return new FtpConfig
        {
            DataConnectionType = FtpDataConnectionType.AutoPassive,
            UploadDataType = FtpDataType.Binary,
            DownloadDataType = FtpDataType.Binary,
            ListingDataType = FtpDataType.Binary,
            SocketKeepAlive = true,
            EncryptionMode = _options.UseTls ? FtpEncryptionMode.Explicit : FtpEncryptionMode.None,
            DataConnectionEncryption = true,
            ValidateAnyCertificate = false,
            ConnectTimeout = milliseconds,
            ReadTimeout = milliseconds,
            WriteTimeout = milliseconds,
            DataConnectionConnectTimeout = milliseconds,
            DataConnectionReadTimeout = milliseconds,
            DataConnectionWriteTimeout = milliseconds,
            RetryAttempts = 1,
            LogPassword = false,
        };
    }

    /// <summary>An error's message for the log, with the password cut out should a server have echoed it.</summary>
    private static string Describe(Exception e, NetworkCredential credentials)
    {
        // Unwraps an aggregate to its first real error, then adds one level of cause, as in "outer
        // message (cause message)".
        var innermost = e is AggregateException aggregate ? aggregate.Flatten().InnerException ?? e : e;
        var message = innermost is OperationCanceledException ? "cancelled" : innermost.Message;
        if (innermost.InnerException is { } cause && innermost is not OperationCanceledException)
        {
            message = $"{message} ({cause.Message})";
        }

        // Done last, so the appended cause is covered too. The empty case is split off because
        // string.Replace throws on an empty search text.
        return string.IsNullOrEmpty(credentials.Password) ? message : message.Replace(credentials.Password, "***", StringComparison.Ordinal);
    }

    /// <summary>
    /// At most one decimal, with a point in any culture: 5 seconds give "5", 2.5 give "2.5".
    /// </summary>
    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover hidden temporary file is never taken for a ghost.
        }
    }
}
