using Vantric.Engine.Storage;

namespace Vantric.Tests.Engine.Storage;

/// <summary>A test class with its own data folder in a fresh temporary folder.</summary>
public abstract class TempDataFolder : IDisposable
{
    protected readonly TempDir _dir = new();
    protected readonly DataFolder _folder;

    protected TempDataFolder() => _folder = new DataFolder(_dir.Path);

    public void Dispose() => _dir.Dispose();
}
