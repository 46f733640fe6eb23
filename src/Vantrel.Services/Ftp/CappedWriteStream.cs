/*
 * Forwards bytes to an inner stream and counts them, throwing an IOException on the write that
 * would pass the limit. Both synchronous and asynchronous writes go through Count before the inner
 * stream is touched, so a refused block is not written even in part. Length and Position report
 * the accepted bytes, which the downloader compares with the size the server gave. Disposing this
 * stream leaves the inner one open for its owner to close.
 */
namespace Vantrel.Services.Ftp;

/// <summary>Passes writes through to a file until a byte limit, then fails the download.</summary>
internal sealed class CappedWriteStream(Stream inner, long limit) : Stream
{
    private long _written;

    /// <summary>A write went past the limit (even if the caller swallowed the failure).</summary>
    public bool Overflowed { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _written;

    public override long Position
    {
        get => _written;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Count(buffer.Length);
        inner.Write(buffer);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Count(buffer.Length);
        await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void Count(int length)
    {
        // Reaching the limit exactly is allowed: with limit 10 and 8 written, 2 more bytes pass
        // but 3 throw and leave the count at 8. Overflowed stays set, since a smaller block could
        // still fit later.
        if (_written + length > limit)
        {
            Overflowed = true;
            throw new IOException($"the file is larger than {limit} bytes");
        }

        _written += length;
    }
}
