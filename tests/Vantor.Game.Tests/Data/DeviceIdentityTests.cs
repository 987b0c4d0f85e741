/*
 * Checks that GetOrCreate keeps one id per folder in a file named device-id and replaces content
 * that is not a usable id. xUnit builds a new instance for each test case, so a case starts with
 * its own unused temporary path and a full queue of two known GUIDs. Passing guids.Dequeue as the
 * id source makes a needless second generation visible, because it would yield the other GUID.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Data;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantor-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The upper-case half of the first GUID shows that the stored id comes out in lower case.
    /// </summary>
    private readonly Queue<Guid> guids = new(
    [
        Guid.Parse("0123456789abcdef0123456789ABCDEF"),
        Guid.Parse("fedcba98-7654-3210-fedc-ba9876543210"),
    ]);

    public void Dispose()
    {
        // The root exists only once a test or GetOrCreate has made it; without this check a test
        // that fails earlier would also fail here.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void First_call_creates_folder_and_id_and_later_calls_return_the_same()
    {
        string folder = Path.Combine(root, "nested", "Vantor");

        string first = DeviceIdentity.GetOrCreate(folder, guids.Dequeue);
        string second = DeviceIdentity.GetOrCreate(folder, guids.Dequeue);

        Assert.Equal("0123456789abcdef0123456789abcdef", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, "device-id")));
        // The id file must stand alone, with no temporary file left beside it.
        Assert.Equal(["device-id"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef")]
    public void Unusable_file_is_replaced_with_a_new_id(string content)
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "device-id"), content);

        string id = DeviceIdentity.GetOrCreate(root, guids.Dequeue);

        Assert.Equal("0123456789abcdef0123456789abcdef", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(root, "device-id")));
        // Had the new file been rejected, this call would take the second GUID and differ.
        Assert.Equal(id, DeviceIdentity.GetOrCreate(root, guids.Dequeue));
    }

    [Fact]
    public void Kept_id_with_a_trailing_newline_is_still_used()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "device-id"), "aaaabbbbccccddddeeeeffff00001111\n");

        Assert.Equal("aaaabbbbccccddddeeeeffff00001111", DeviceIdentity.GetOrCreate(root, guids.Dequeue));
    }

    [Fact]
    public void Real_ids_are_32_lowercase_hex_digits_and_differ_between_folders()
    {
        string a = DeviceIdentity.GetOrCreate(Path.Combine(root, "a"));
        string b = DeviceIdentity.GetOrCreate(Path.Combine(root, "b"));

        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.NotEqual(a, b);
    }
}
