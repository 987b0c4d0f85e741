using Vantor.Engine.Net;

namespace Vantor.Game.Online;

/// <summary>A finished backend request: the reply, its record when it could be read, and otherwise why not.</summary>
/// <param name="Problem">Why the request failed, for the log; empty when <paramref name="Record"/> is set.</param>
/// <param name="Refusal">The backend's own message of a refusal (the "text" of an error reply), or empty.</param>
/// <param name="HasLeaderboards">True when the reply carries a "leaderboards" array.</param>
internal sealed record ReadReply<T>(HttpFormReply Reply, T? Record, string Problem, string Refusal, bool HasLeaderboards) where T : class;
