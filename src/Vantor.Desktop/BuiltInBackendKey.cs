using Vantor.Backend;
using Vantor.Engine.Net;

namespace Vantor.Desktop;

/// <summary>Hands the built-in backend's secret to the game's web client, which then sends it to that server only.</summary>
internal static class BuiltInBackendKey
{
    public static void Give(HttpFormClient http, EmbeddedBackend? backend)
    {
        if (backend?.Secret is { } secret)
        {
            http.AddOriginHeader(backend.BaseAddress, EmbeddedBackend.SecretHeader, secret);
        }
    }
}
