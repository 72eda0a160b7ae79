/*
 * Checks that a data folder can be locked by one holder at a time, and that a folder which cannot
 * be used is refused with a DataFolderException naming it and the reason. Acquire returns the lock
 * and disposing it frees the folder. Each test works under its own temporary folder.
 */
using Mowlark.Engine.Persistence;

namespace Mowlark.Engine.Tests;

public class DataFolderLockTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_folder_is_held_by_one_holder_until_it_lets_go()
    {
        string folder = dir.File("data");
        var first = DataFolderLock.Acquire(folder);

        // The refusal holds within one process too, not just between programs.
        var refused = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(folder));
        Assert.StartsWith($"data folder {folder} is in use by another running Mowlark", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);

        first.Dispose();
        DataFolderLock.Acquire(folder).Dispose();
        // The lock file itself stays after release, so its presence does not mean that the folder
        // is held.
        Assert.Equal([Path.Combine(folder, DataFolderLock.LockFileName)], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_refused_with_its_name_and_reason()
    {
        File.WriteAllText(dir.File("plain"), "x");

        var underFile = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(dir.File("plain/sub")));
        Assert.Equal($"data folder {dir.File("plain/sub")} cannot be created: {dir.File("plain")} is a file", underFile.Message);
        var isFile = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(dir.File("plain")));
        Assert.Contains("is a file, not a folder", isFile.Message);

        // Permissions do not bind root, so the read-only case only means something for other users.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        string readOnly = dir.File("ro");
        Directory.CreateDirectory(readOnly);
        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        try
        {
            var refused = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(readOnly));
            Assert.StartsWith($"data folder {readOnly} cannot be written", refused.Message);
        }
        finally
        {
            // Write access comes back even if an assertion failed, before Dispose ends the
            // temporary folder.
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
