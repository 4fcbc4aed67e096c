using System.Diagnostics;

namespace Tarnwick.Platform;

/// <summary>
/// An exclusive lock on a file in a folder, shared by every process that uses the folder. The operating system
/// drops it when its holder dies, so a killed game never leaves the folder locked.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private readonly FileStream stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the lock; none when another holder kept it that long. A folder that
    /// cannot be written throws as the file system reports it.
    /// </summary>
    public static FolderLock? Acquire(string path, TimeSpan wait)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (e is not (DirectoryNotFoundException or PathTooLongException) && File.Exists(path))
            {
                // Held by someone else: try again shortly.
                if (waited.Elapsed >= wait) return null;
                Thread.Sleep(10);
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
