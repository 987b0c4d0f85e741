using System.Collections.Specialized;

namespace Vantor.Engine.Tests.Net;

/// <summary>What the loopback server saw of one request; the body is kept as raw bytes.</summary>
internal sealed record ReceivedRequest(string Method, string? ContentType, byte[] Body, NameValueCollection Headers);
