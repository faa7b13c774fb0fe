namespace MeadowDash.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_opener_is_refused_until_the_first_lets_go()
    {
        var folder = Path.Combine(_dir.Path, "new", "data");
        var first = DataFolderLock.Acquire(folder);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        Assert.Equal(folder, refused.Folder);
        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
        Assert.Contains("in use by another MeadowDash process", refused.Message, StringComparison.Ordinal);

        first.Dispose();
        using var second = DataFolderLock.Acquire(folder);
        Assert.Equal(Path.Combine(folder, DataFolderLock.FileName), second.Path);
    }

    [Fact]
    public void Other_folders_are_independent()
    {
        using var a = DataFolderLock.Acquire(Path.Combine(_dir.Path, "a"));
        using var b = DataFolderLock.Acquire(Path.Combine(_dir.Path, "b"));
        Assert.NotEqual(a.Path, b.Path);
    }
}
