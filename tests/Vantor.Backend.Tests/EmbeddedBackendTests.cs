using System.Net.Sockets;
using Vantor.Engine.Net;

namespace Vantor.Backend.Tests;

public sealed class EmbeddedBackendTests
{
    [Fact]
    public async Task The_embedded_backend_serves_on_a_loopback_port_keeps_its_file_in_the_data_folder_and_lets_go_when_stopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        var backend = await EmbeddedBackend.StartAsync(folder);
        var uri = new Uri(backend.BaseAddress);
        using var http = new HttpFormClient(timeout: TimeSpan.FromSeconds(10));
        http.AddOriginHeader(backend.BaseAddress, EmbeddedBackend.SecretHeader, backend.Secret!);

        var reply = await http.PostAsync(backend.BaseAddress + "/login", [new("userId", "dev"), new("os", "EDITOR")]);
        Assert.Equal(("http", "127.0.0.1", 200), (uri.Scheme, uri.Host, reply.StatusCode));
        Assert.True(File.Exists(Path.Join(folder, "backend.db")));

        await backend.StopAsync();
        Directory.Delete(folder, recursive: true);
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(uri.Host, uri.Port));
    }

    [Fact]
    public async Task Two_embedded_backends_get_their_own_ports_and_secrets()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-embedded-" + Guid.NewGuid().ToString("N"));
        await using var first = await EmbeddedBackend.StartAsync(folder);
        await using var second = await EmbeddedBackend.StartAsync(folder);

        Assert.NotEqual(first.BaseAddress, second.BaseAddress);
        Assert.NotEqual(first.Secret, second.Secret);
        Assert.True(first.Secret!.Length >= 40, first.Secret);
    }
}
