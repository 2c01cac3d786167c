namespace Pebblequay.Engine.Platform;

/// <summary>
/// Keeps one running game per data folder: an operating-system lock on <c>prefs.lock</c> beside the store, held for
/// the life of the process and let go by the system however the process ends (a kill included), so a stale lock
/// never blocks the next start. A second game on the same folder would mix its saves with the first one's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private FileStream? file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock; null with <paramref name="inUse"/> set when another process holds it, or with
    /// <paramref name="error"/> set when the lock file cannot be made at all (a read-only folder: then nothing
    /// in the folder can be changed either, so there is nothing to guard).
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool inUse, out string? error)
    {
        inUse = false;
        error = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // On Unix .NET takes an advisory lock on the whole file for FileShare.None; on Windows the share mode is the lock.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path) && !IsReadOnlyError(e))
        {
            inUse = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool IsReadOnlyError(IOException e) => e.HResult == 30 /* EROFS */ || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
