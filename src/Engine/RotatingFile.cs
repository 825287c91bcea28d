using System.Text;

namespace Engine;

/// <summary>A text file written line by line that never grows past a size: when the next line would take it
/// over <see cref="MaxBytes"/>, it is renamed to "name.1.ext" (the older copies move up to "name.2.ext" and so
/// on, the oldest beyond <see cref="Keep"/> deleted) and a new file is started. Lines reach the system as they
/// are written, so a killed process keeps everything written before. Not thread-safe: callers hold their own lock.</summary>
public sealed class RotatingFile : IDisposable
{
    public string Path { get; }
    public long MaxBytes { get; }
    /// <summary>How many older copies are kept beside the current file.</summary>
    public int Keep { get; }

    private FileStream? _fs;
    private long _size;
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <param name="append">true: go on at the end of an existing file; false: the existing file becomes the
    /// first older copy and a new one starts (one file per run).</param>
    public RotatingFile(string path, long maxBytes, int keep, bool append)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        Keep = Math.Max(0, keep);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (!append && File.Exists(Path)) Shift();
        Open();
    }

    /// <summary>The name of the n-th older copy ("game.log" → "game.2.log").</summary>
    public string CopyName(int n)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{name}.{n}{ext}");
    }

    public void WriteLine(string line)
    {
        if (_fs == null) return;
        var bytes = Utf8.GetBytes(line + "\n");
        if (_size > 0 && _size + bytes.Length > MaxBytes)
        {
            _fs.Dispose();
            _fs = null;
            Shift();
            Open();
            if (_fs == null) return;
        }
        _fs.Write(bytes, 0, bytes.Length);
        _fs.Flush(false);
        _size += bytes.Length;
    }

    private void Open()
    {
        _fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = _fs.Length;
    }

    /// <summary>Moves the current file to copy 1 and every copy one up; the oldest falls off.</summary>
    private void Shift()
    {
        try
        {
            if (Keep == 0) { File.Delete(Path); return; }
            var oldest = CopyName(Keep);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = Keep - 1; n >= 1; n--)
            {
                var from = CopyName(n);
                if (File.Exists(from)) File.Move(from, CopyName(n + 1), true);
            }
            File.Move(Path, CopyName(1), true);
        }
        catch (IOException) { /* a copy in use elsewhere: keep writing into the current file */ }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _fs?.Dispose();
        _fs = null;
    }
}
