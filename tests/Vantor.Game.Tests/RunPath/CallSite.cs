namespace Vantor.Game.Tests.RunPath;

/// <summary>
/// One call in an assembly's IL: the calling type and method, and the callee as
/// "Namespace.Type::Name(ParameterType,…)", with a generic method's type arguments as "Name&lt;Type&gt;".
/// </summary>
internal sealed record CallSite(string CallerType, string CallerMethod, string CalleeType, string CalleeName, IReadOnlyList<string> Parameters, IReadOnlyList<string> TypeArguments)
{
    public string Callee => $"{CalleeType}::{CalleeName}{(TypeArguments.Count > 0 ? "<" + string.Join(",", TypeArguments) + ">" : "")}({string.Join(",", Parameters)})";

    public override string ToString() => $"{CallerType}.{CallerMethod} calls {Callee}";
}
