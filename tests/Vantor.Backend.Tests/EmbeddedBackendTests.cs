using System.Net.Sockets;

namespace Vantor.Backend.Tests;

public sealed class EmbeddedBackendTests
{
    [Fact]
    public async Task The_embedded_backend_serves_on_a_loopback_port_keeps_its_file_in_the_data_folder_and_lets_go_when_stopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        var backend = await EmbeddedBackend.StartAsync(folder);
        var uri = new Uri(backend.BaseAddress);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        using var reply = await http.PostAsync(backend.BaseAddress + "/login", new FormUrlEncodedContent([KeyValuePair.Create("userId", "dev"), KeyValuePair.Create("os", "EDITOR")]));
        Assert.Equal(("http", "127.0.0.1", 200), (uri.Scheme, uri.Host, (int)reply.StatusCode));
        Assert.True(File.Exists(Path.Join(folder, "backend.db")));

        await backend.StopAsync();
        Directory.Delete(folder, recursive: true);
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(uri.Host, uri.Port));
    }

    [Fact]
    public async Task Two_embedded_backends_get_their_own_ports()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        await using var first = await EmbeddedBackend.StartAsync(folder);
        await using var second = await EmbeddedBackend.StartAsync(folder);

        Assert.NotEqual(first.BaseAddress, second.BaseAddress);
    }
}
