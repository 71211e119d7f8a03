using System.IO.Compression;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// The painted pages of one atlas upload, kept on disk between launches under the hash of what was painted.
/// A file holds a header (magic, key, page count) and each page's size and level count with its zlib-packed RGBA8
/// rows, level after level (the device's own mip levels, so that a start need not make them again);
/// anything that does not match to the last byte (including zlib's own checksum) reads as absent.
/// </summary>
internal static class AtlasCache
{
    private const string MAGIC = "KWATLAS2";
    private const int KEEP_FILES = 12; // older uploads' files beyond this are dropped

    public static string FileFor(string folder, byte[] key) =>
        Path.Combine(folder, "atlas-" + Convert.ToHexString(key, 0, 12).ToLowerInvariant() + ".bin");

    public sealed class Reader : IDisposable
    {
        private readonly BinaryReader _in;
        private Reader(BinaryReader input) => _in = input;

        /// <summary>The cache file when it exists and its header matches; null otherwise (never throws).</summary>
        public static Reader? Open(string file, byte[] key, int pages)
        {
            FileStream? fs = null;
            try
            {
                if (!File.Exists(file)) return null;
                fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                var r = new BinaryReader(fs);
                if (r.ReadString() != MAGIC || !r.ReadBytes(key.Length).AsSpan().SequenceEqual(key) || r.ReadInt32() != pages)
                {
                    Log.Warning($"The art cache '{file}' is stale: the art is painted again");
                    fs.Dispose();
                    return null;
                }
                return new Reader(r);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
            {
                Log.Warning($"The art cache '{file}' could not be read ({e.Message}): the art is painted again");
                fs?.Dispose();
                return null;
            }
        }

        /// <summary>
        /// Fills <paramref name="dest"/> with the next page: its top level alone, or its full chain when
        /// <paramref name="mipmaps"/>; false (and the reader is spent) on any mismatch.
        /// </summary>
        public bool TryRead(int width, int height, bool mipmaps, Span<byte> dest, out int levels)
        {
            levels = 0;
            try
            {
                if (_in.ReadInt32() != width || _in.ReadInt32() != height) return false;
                levels = _in.ReadInt32();
                if (levels != 1 && (!mipmaps || levels != MipChain.LevelCount(width, height))) return false;
                int packed = _in.ReadInt32();
                var bytes = _in.ReadBytes(packed);
                if (bytes.Length != packed) return false;
                using var z = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
                z.ReadExactly(dest[..MipChain.Bytes(width, height, levels)]);
                // reading past the end makes zlib check its checksum
                return z.Read(new byte[1]) == 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
            {
                return false;
            }
        }

        public void Dispose() => _in.Dispose();
    }

    /// <summary>
    /// Writes pages in order on a worker, so that a first launch does not wait for the packing: the temporary file
    /// replaces the cache file only once every page is in it, and a launch that quits before then leaves no cache.
    /// </summary>
    public sealed class Writer : IDisposable
    {
        private readonly string _file, _temp;
        private FileStream? _out;
        private readonly BinaryWriter? _w;
        private Task _tail = Task.CompletedTask;
        private volatile bool _failed;
        private bool _closed;

        /// <summary>Done when the file is written (or given up).</summary>
        public Task Done => _tail;

        private Writer(string file, string temp, FileStream output)
        {
            _file = file;
            _temp = temp;
            _out = output;
            _w = new BinaryWriter(output);
        }

        /// <summary>A writer to a temporary file beside the cache file; null when the folder cannot be written.</summary>
        public static Writer? Open(string file, byte[] key, int pages)
        {
            string temp = file + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                var w = new Writer(file, temp, fs);
                w._w!.Write(MAGIC);
                w._w.Write(key);
                w._w.Write(pages);
                return w;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The art cache cannot be written to '{file}' ({e.Message}): the art will be painted on every launch");
                return null;
            }
        }

        /// <summary>Queues a page with its levels (the array is the writer's from now on); false once the disk has refused.</summary>
        public bool Write(int width, int height, int levels, byte[] chain)
        {
            if (_failed || _closed) return false;
            _tail = _tail.ContinueWith(_ => WriteNow(width, height, levels, chain), TaskScheduler.Default);
            return true;
        }

        private void WriteNow(int width, int height, int levels, byte[] chain)
        {
            if (_failed || _w == null) return;
            // levels a device handed back unfinished would be uploaded as they are on every later start: the top
            // alone is kept instead, and its levels are made again at each start
            if (levels > 1 && !MipChain.Agrees(width, height, levels, chain))
            {
                Log.Info($"The art cache keeps a {width}x{height} page without its mip levels: the device gave back levels not made from it");
                levels = 1;
            }
            try
            {
                var packed = new MemoryStream();
                using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                    z.Write(chain, 0, MipChain.Bytes(width, height, levels));
                _w.Write(width);
                _w.Write(height);
                _w.Write(levels);
                _w.Write((int)packed.Length);
                _w.Write(packed.GetBuffer(), 0, (int)packed.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The art cache '{_file}' could not be written: {e.Message}");
                Abandon();
            }
        }

        /// <summary>Once the queued pages are written, puts the file in place of the old one and drops the oldest files of earlier art.</summary>
        public void Commit()
        {
            if (_closed) return;
            _closed = true;
            _tail = _tail.ContinueWith(_ => CommitNow(), TaskScheduler.Default);
        }

        private void CommitNow()
        {
            if (_failed || _out == null) return;
            try
            {
                _w!.Flush();
                _out.Flush(true);
                _out.Dispose();
                _out = null;
                File.Move(_temp, _file, overwrite: true);
                Prune(Path.GetDirectoryName(_file)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The art cache '{_file}' could not be written: {e.Message}");
                Abandon();
            }
        }

        private void Abandon()
        {
            _failed = true;
            try
            {
                _out?.Dispose();
                _out = null;
                File.Delete(_temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        /// <summary>Gives the file up unless it was committed.</summary>
        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            _tail = _tail.ContinueWith(_ => Abandon(), TaskScheduler.Default);
        }

        private static void Prune(string folder)
        {
            var old = new DirectoryInfo(folder).GetFiles("atlas-*.bin")
                .OrderByDescending(f => f.LastWriteTimeUtc).Skip(KEEP_FILES);
            foreach (var f in old) f.Delete();
        }
    }
}
