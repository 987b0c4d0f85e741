namespace Vantor.Game.Tests.RunPath;

/// <summary>
/// Calls whose result may differ from one system, processor or process to the next: a run that made one
/// could play back otherwise elsewhere. <see cref="Reason"/> names why, or returns null for a call that is safe.
/// </summary>
internal sealed class PlatformDependentCalls
{
    private static readonly string[] WallClock =
    [
        "System.DateTime::get_Now", "System.DateTime::get_UtcNow", "System.DateTime::get_Today",
        "System.DateTimeOffset::get_Now", "System.DateTimeOffset::get_UtcNow",
        "System.Environment::get_TickCount", "System.Environment::get_TickCount64",
        "System.TimeProvider::GetUtcNow", "System.TimeProvider::GetLocalNow", "System.TimeProvider::GetTimestamp",
        "System.TimeProvider::GetElapsedTime",
    ];

    private static readonly string[] NumberTypes =
    [
        "System.Single", "System.Double", "System.Decimal", "System.Half", "System.Int16", "System.Int32", "System.Int64",
        "System.UInt16", "System.UInt32", "System.UInt64", "System.Byte", "System.SByte",
    ];

    private static readonly string[] HashCodes =
    [
        "System.String::GetHashCode", "System.Object::GetHashCode", "System.Runtime.CompilerServices.RuntimeHelpers::GetHashCode",
    ];

    /// <summary>
    /// The runtime's methods that reach a multiply-add estimate with one factor always +1 or -1: the product is
    /// exact, so a fused and an unfused multiply-add round alike (<see cref="RunPathTests"/> checks that they still do).
    /// </summary>
    public static readonly string[] ExactMultiplyAdds =
    [
        "System.Numerics.Quaternion::op_Multiply(System.Numerics.Quaternion,System.Numerics.Quaternion)",
        "System.Numerics.Quaternion::Multiply(System.Numerics.Quaternion,System.Numerics.Quaternion)",
        "System.Numerics.Quaternion::Concatenate(System.Numerics.Quaternion,System.Numerics.Quaternion)",
        "System.Numerics.Vector3::Transform(System.Numerics.Vector3,System.Numerics.Quaternion)",
    ];

    private readonly HashSet<string> multiplyAddsInRuntime;

    /// <param name="multiplyAddsInRuntime">"Type::Name" of the runtime's methods that may use a fused or estimated multiply-add.</param>
    public PlatformDependentCalls(HashSet<string> multiplyAddsInRuntime) => this.multiplyAddsInRuntime = multiplyAddsInRuntime;

    public string? Reason(CallSite call)
    {
        string type = call.CalleeType;
        string name = call.CalleeName;
        string member = type + "::" + name;
        if (type is "System.Numerics.Vector`1" or "System.Numerics.Vector" || call.TypeArguments.Contains("System.Numerics.Vector`1"))
        {
            return "Vector<T> is as wide as the processor's vectors";
        }
        if (type.StartsWith("System.Runtime.Intrinsics.", StringComparison.Ordinal))
        {
            return "hardware intrinsics follow the processor";
        }
        if (name.Contains("FusedMultiply", StringComparison.Ordinal) || name == "MultiplyAddEstimate")
        {
            return "a fused multiply-add rounds once where other processors round twice";
        }
        if (multiplyAddsInRuntime.Contains(member) && !ExactMultiplyAdds.Contains(call.Callee))
        {
            return "the runtime computes it with a multiply-add estimate, fused on some processors only";
        }
        if (type is "System.Threading.Tasks.Parallel" or "System.Linq.ParallelEnumerable")
        {
            return "a parallel loop's order follows the scheduler";
        }
        if (WallClock.Contains(member) || type == "System.Diagnostics.Stopwatch")
        {
            return "the wall clock differs from one run to the next";
        }
        if (NumberTypes.Contains(type) && name is "Parse" or "TryParse" or "ToString" && !call.Parameters.Contains("System.IFormatProvider"))
        {
            return "reads or writes a number in the current culture";
        }
        if (type == "System.Convert" && call.Parameters.Contains("System.String") && !call.Parameters.Contains("System.IFormatProvider"))
        {
            return "reads or writes a number in the current culture";
        }
        if (type == "System.String" && name == "Format" && call.Parameters.FirstOrDefault() != "System.IFormatProvider")
        {
            return "formats in the current culture";
        }
        if (HashCodes.Contains(member) || type == "System.HashCode")
        {
            return "hash codes differ from one process to the next";
        }
        if (type == "System.Random" && (name == "get_Shared" || (name == ".ctor" && call.Parameters.Count == 0)))
        {
            return "an unseeded random number generator differs from one run to the next";
        }
        return null;
    }
}
