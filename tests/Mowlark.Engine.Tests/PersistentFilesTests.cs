/*
 * Checks DiskPersistentFiles, which stores named byte files in one flat folder, and the default
 * location of that folder. Each test works in a temporary folder that is removed afterwards.
 * Besides reading back what was written, the tests look at the folder itself, so leftover
 * temporary files or entries made from a refused name are noticed.
 */
using Mowlark.Engine.Persistence;

namespace Mowlark.Engine.Tests;

public class PersistentFilesTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Write_read_replace_delete()
    {
        var files = new DiskPersistentFiles(dir.Path);
        Assert.False(files.Exists("grass_data_0_0.bytes"));
        Assert.Throws<FileNotFoundException>(() => files.ReadAllBytes("grass_data_0_0.bytes"));

        files.WriteAllBytes("grass_data_0_0.bytes", new byte[30000]);
        var big = Enumerable.Range(0, 30100).Select(i => (byte)i).ToArray();
        // The file is replaced first by longer and then by much shorter data, so old bytes left
        // behind the new end would show in the comparison.
        files.WriteAllBytes("grass_data_0_0.bytes", big);
        Assert.Equal(big, files.ReadAllBytes("grass_data_0_0.bytes"));
        files.WriteAllBytes("grass_data_0_0.bytes", [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, files.ReadAllBytes("grass_data_0_0.bytes"));

        files.Delete("grass_data_0_0.bytes");
        // Deleting a name that no longer exists must not throw.
        files.Delete("grass_data_0_0.bytes");
        Assert.False(files.Exists("grass_data_0_0.bytes"));
        // An empty folder also proves that the writes left no temporary files behind.
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Stale_temp_files_are_removed_and_data_is_kept()
    {
        File.WriteAllBytes(dir.File("a.bytes"), [7]);
        // This has the form of a temporary file left by an interrupted write to a.bytes. It must
        // go, while a.bytes keeps its content.
        File.WriteAllBytes(dir.File(".~a.bytes.0123456789abcdef.tmp"), [1, 2]);

        var files = new DiskPersistentFiles(dir.Path);

        Assert.Equal(new byte[] { 7 }, files.ReadAllBytes("a.bytes"));
        Assert.Equal([dir.File("a.bytes")], Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// The rules don't depend on the platform: drive prefixes, backslashes and device names such as
    /// NUL are refused on Linux as well. Device names count in either case and with an extension,
    /// as con.txt shows. The .~ prefix is refused because temporary files use it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../escape.bytes")]
    [InlineData("..\\escape.bytes")]
    [InlineData("a/b.bytes")]
    [InlineData("a\\b.bytes")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x.bytes")]
    [InlineData("c:x")]
    [InlineData("x..y")]
    [InlineData("bad\0name")]
    [InlineData("new\nline")]
    [InlineData("star*")]
    [InlineData("q?")]
    [InlineData("pipe|")]
    [InlineData("trailing.")]
    [InlineData("trailing ")]
    [InlineData("NUL")]
    [InlineData("con.txt")]
    [InlineData(".~reserved.tmp")]
    public void Names_that_are_not_plain_file_names_are_rejected(string name)
    {
        var files = new DiskPersistentFiles(dir.Path);
        Assert.Throws<ArgumentException>(() => files.WriteAllBytes(name, [1]));
        Assert.Throws<ArgumentException>(() => files.ReadAllBytes(name));
        Assert.Throws<ArgumentException>(() => files.Exists(name));
        Assert.Throws<ArgumentException>(() => files.Delete(name));
        // Directories are counted too, so a folder created for "a/b.bytes" would also fail here.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// A leading dot, inner spaces and letters outside ASCII are all fine, so the check must not be
    /// tightened to plain ASCII names.
    /// </summary>
    [Theory]
    [InlineData("grass_data_31_2.bytes")]
    [InlineData(".hidden")]
    [InlineData("with space.txt")]
    [InlineData("データ.bytes")]
    public void Plain_names_are_accepted(string name)
    {
        var files = new DiskPersistentFiles(dir.Path);
        files.WriteAllBytes(name, [5]);
        Assert.Equal(Path.Combine(dir.Path, name), files.PathOf(name));
        Assert.Equal(new byte[] { 5 }, files.ReadAllBytes(name));
    }

    [Fact]
    public void Default_root_follows_xdg_data_home_on_linux()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so its old value is put back even when a
        // check fails. A null old value removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/custom/data");
            Assert.Equal("/custom/data/mowlark", PersistentPaths.DefaultRoot());
            // A relative path in the variable is ignored, and the default below the home folder is
            // used instead.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/mowlark", PersistentPaths.DefaultRoot());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
