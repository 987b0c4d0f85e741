namespace Vantor.Game.Tests.RunPath;

/// <summary>
/// Finds the runtime library's methods that reach a fused or estimated multiply-add through their own IL, such
/// as the vector types' transforms: the JIT fuses those on processors that can and not on others.
/// </summary>
internal static class RuntimeMultiplyAdds
{
    private static readonly Lazy<HashSet<string>> Found = new(Find);

    /// <summary>"Type::Name" of every such method, every overload of a name counted.</summary>
    public static HashSet<string> All => Found.Value;

    private static HashSet<string> Find()
    {
        var calls = IlCalls.Read(typeof(object).Assembly.Location);
        var callees = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var reaching = new HashSet<string>(StringComparer.Ordinal);
        foreach (var call in calls)
        {
            string caller = call.CallerType + "::" + call.CallerMethod;
            string callee = call.CalleeType + "::" + call.CalleeName;
            if (!callees.TryGetValue(caller, out var set))
            {
                callees[caller] = set = new HashSet<string>(StringComparer.Ordinal);
            }
            set.Add(callee);
            if (call.CalleeName.Contains("FusedMultiply", StringComparison.Ordinal) || call.CalleeName == "MultiplyAddEstimate")
            {
                reaching.Add(callee);
            }
        }
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (caller, set) in callees)
            {
                if (!reaching.Contains(caller) && set.Overlaps(reaching))
                {
                    reaching.Add(caller);
                    grew = true;
                }
            }
        }
        return reaching;
    }
}
