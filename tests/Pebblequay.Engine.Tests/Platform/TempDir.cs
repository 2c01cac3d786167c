namespace Pebblequay.Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, removed again when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("pebblequay-test-").FullName;

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A probe still closing its files; the temp folder is cleaned by the system.
        }
    }
}
