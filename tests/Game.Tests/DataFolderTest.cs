namespace Game.Tests;

/// <summary>Base of tests that run the services on a data folder of their own, removed after each test.</summary>
public abstract class DataFolderTest : IDisposable
{
    private readonly TempFolder folder = new();

    protected string DataDir => folder.Path;

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
