/*
 * Checks that SmallFileReader gives back the whole content of a regular file up to the limit,
 * refuses larger, empty and non-regular ones with InvalidDataException, and opens a pipe without
 * blocking. The test framework builds a new instance per case, so a case works in its own
 * GUID-named folder, which Dispose deletes. Pipes come from StorageTests.MakeFifo; where it
 * reports none, the pipe cases end early without asserting.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

/// <summary>Reading the data folder's small files: only regular files of a sane size, and never waiting on a pipe.</summary>
public sealed class SmallFileReaderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantor-small-" + Guid.NewGuid().ToString("N"));

    public SmallFileReaderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_regular_file_up_to_the_limit_is_read_whole(int length)
    {
        var path = Path.Join(folder, "file");
        var content = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);

        Assert.Equal(content, SmallFileReader.Read(path, 100));
    }

    [Theory]
    [InlineData("too large", "more than the 100")]
    [InlineData("empty", "empty or not a regular file")]
    [InlineData("pipe", "empty or not a regular file")]
    [InlineData("device", "empty or not a regular file")]
    public void Anything_else_is_refused_without_waiting(string kind, string expected)
    {
        var path = Path.Join(folder, "file");
        switch (kind)
        {
            // One byte past the limit of 100, the smallest size that must be refused.
            case "too large": File.WriteAllBytes(path, new byte[101]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // The guard itself makes the pipe. On success it is false, no case matches, and the
            // switch ends with the pipe waiting at path.
            case "pipe" when !StorageTests.MakeFifo(path): return;
            case "device" when OperatingSystem.IsWindows(): return;
            case "device": path = "/dev/zero"; break; // endless, and reports no length
        }

        var error = Assert.Throws<InvalidDataException>(() => SmallFileReader.Read(path, 100));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Opening_a_pipe_comes_back_at_once_as_a_stream_that_cannot_seek()
    {
        var path = Path.Join(folder, "pipe");
        if (!StorageTests.MakeFifo(path))
        {
            return;
        }

        // A pipe that takes the file's place after the size check must not block the open.
        using var stream = await Task.Run(() => SmallFileReader.OpenForReading(path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(stream.CanSeek);
    }
}
