namespace Tarrowin.Engine.Testing;

/// <summary>
/// A disk with a room the test sets, over real files: a write that does not fit puts down the
/// bytes there is room for and then fails, as a write to a full disk does, so a line can be torn.
/// </summary>
public sealed class FullDisk
{
    public const string NoSpace = "No space left on device";

    /// <summary>The bytes the disk still takes; unlimited until a test sets it.</summary>
    public long Room { get; set; } = long.MaxValue;

    /// <summary>The file at the path opened for appending, on this disk.</summary>
    public Stream Open(string path) =>
        new Writes(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));

    private sealed class Writes(FullDisk disk, FileStream file) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => file.Length;

        public override long Position
        {
            get => file.Position;
            set => file.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (buffer.Length <= disk.Room)
            {
                file.Write(buffer);
                disk.Room -= buffer.Length;
                return;
            }
            int fits = (int)disk.Room;
            file.Write(buffer[..fits]);
            file.Flush();
            // The part that fit stays on the disk, past where the stream says it is.
            file.Position -= fits;
            disk.Room = 0;
            throw new IOException(NoSpace);
        }

        public override void SetLength(long value) => file.SetLength(value);
        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);
        public override void Flush() => file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }
}
