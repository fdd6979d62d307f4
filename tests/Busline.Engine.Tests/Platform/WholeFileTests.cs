/*
 * Exercises WholeFile.Write and MakeFolder, which return null on success and a readable message on
 * failure instead of throwing. Each test instance gets its own temporary folder, and listing what
 * is left there shows whether a temporary file stayed behind. Disk trouble is simulated by handing
 * Write a function that opens its temporary path through FailingStream, so the real code path runs
 * up to the failing write.
 */
using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

/// <summary>Files the game writes outside its saved game are there whole or not at all, and a failure is said plainly.</summary>
public sealed class WholeFileTests : IDisposable
{
    private const int DiskFullHere = 28;                             // ENOSPC
    /// <summary>
    /// The hexadecimal value is larger than int.MaxValue, so the constant needs unchecked to become
    /// the negative HResult that an IOException carries.
    /// </summary>
    private const int DiskFullOnWindows = unchecked((int)0x80070070); // ERROR_DISK_FULL

    /// <summary>
    /// 5000 bytes counting 0 to 255 over and over, so shifted or missing bytes show up in a
    /// comparison.
    /// </summary>
    private static readonly byte[] Picture = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();

    private readonly string _dir = Directory.CreateTempSubdirectory("busline-wholefile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorted by ordinal value because the file system promises no order.
    /// </summary>
    private string[] Left(string folder) => Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_file_lands_whole_under_its_name_in_a_folder_made_for_it_replacing_the_one_there()
    {
        string path = Path.Combine(_dir, "shots", "deep", "busline-0001.png");
        Assert.Null(WholeFile.Write(path, Picture));
        Assert.Equal(Picture, File.ReadAllBytes(path));

        // The second picture is shorter on purpose: overwriting in place without cutting the file
        // would leave 4990 old bytes after the first ten.
        Assert.Null(WholeFile.Write(path, Picture[..10]));
        Assert.Equal(Picture[..10], File.ReadAllBytes(path));
        Assert.Equal(new[] { "busline-0001.png" }, Left(Path.GetDirectoryName(path)!));
    }

    /// <summary>A stream over the real file that fails the way a full disk does, or drops bytes without a word.</summary>
    private sealed class FailingStream(Stream inner, int keep, int? error) : Stream
    {
        /// <summary>
        /// Bytes passed on so far over all writes, so the limit holds however the caller splits the
        /// data; it never exceeds keep.
        /// </summary>
        private int _written;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With keep 4096 and a single write of 5000 bytes, room is 4096: that many reach the
            // file and 904 are lost. A later write finds room 0.
            int room = Math.Max(0, keep - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            // The code becomes the exception's HResult, which tells a full disk from other
            // failures. With a null error the surplus is dropped silently, and only a check of the
            // file's size can notice.
            if (buffer.Length > room && error is int code) throw new IOException("No space left on device", code);
        }

        public override void Flush() => inner.Flush();
        /// <summary>
        /// Closing the inner stream releases the temporary file, so that it can be measured, moved
        /// or deleted afterwards.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0, DiskFullHere, "the disk is full")]
    [InlineData(4096, DiskFullHere, "the disk is full")]
    [InlineData(100, DiskFullOnWindows, "the disk is full")]
    // Nothing fails, yet the file comes out short (a disk that filled up under the write): the size check catches it.
    [InlineData(0, null, "only 0 of its 5000 bytes reached the disk")]
    [InlineData(4096, null, "only 4096 of its 5000 bytes reached the disk")]
    public void A_write_that_fails_or_comes_out_short_says_why_and_leaves_the_earlier_file_untouched(int keep, int? error, string expected)
    {
        string path = Path.Combine(_dir, "busline-0001.png");
        File.WriteAllText(path, "the earlier picture");
        string? problem = WholeFile.Write(path, Picture, temp => new FailingStream(new FileStream(temp, FileMode.Create), keep, error));
        Assert.Equal(expected, problem);
        // The old content survives because the data goes to the temporary path first and not to
        // the target.
        Assert.Equal("the earlier picture", File.ReadAllText(path));
        Assert.Equal(new[] { "busline-0001.png" }, Left(_dir)); // no half-written file beside it
    }

    [Fact]
    public void A_file_where_the_folder_belongs_is_named_and_nothing_is_made()
    {
        string taken = Path.Combine(_dir, "Busline");
        File.WriteAllText(taken, "");
        Assert.Equal($"{taken} is a file, not a folder", WholeFile.Write(Path.Combine(taken, "busline-0001.png"), Picture));
        // Here the blocking file sits two levels above the target; the message names that file,
        // not the folder that could not be made.
        Assert.Equal($"{taken} is a file, not a folder", WholeFile.Write(Path.Combine(taken, "more", "last.png"), Picture));
        Assert.Equal($"{taken} is a file, not a folder", WholeFile.MakeFolder(taken));
        Assert.Equal(new[] { "Busline" }, Left(_dir));
        Assert.Equal("", File.ReadAllText(taken));
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_named()
    {
        string path = Path.Combine(_dir, "last.png");
        Directory.CreateDirectory(path);
        Assert.Equal($"{path} is a folder", WholeFile.Write(path, Picture));
    }
}
