namespace Tidewrack.Engine;

/// <summary>A read-only view of an archive entry's stream that counts the bytes read and keeps their CRC-32, so
/// a reader that takes the entry piece by piece can still be told the entry was whole. Disposing it leaves the
/// entry's stream open: the owner drains and checks it after the reader is done.</summary>
internal sealed class CheckedEntryStream : Stream
{
    private readonly Stream inner;
    private uint running = 0xFFFFFFFFu;

    public CheckedEntryStream(Stream inner) => this.inner = inner;

    public long Count { get; private set; }

    public uint Crc => ~running;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => Count;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        running = ZipStore.UpdateCrc(running, buffer[..n]);
        Count += n;
        return n;
    }

    /// <summary>Reads what the reader left (a whole entry is checked, not only the part that was parsed).</summary>
    public void DrainToEnd()
    {
        Span<byte> rest = stackalloc byte[4096];
        while (Read(rest) > 0)
        {
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
