using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantor.Engine;

/// <summary>
/// Copies the fields a component type declares below <see cref="Component"/> from one instance to another, through a
/// delegate compiled once per type, so a pooled clone is put back to its saved state without boxing a value.
/// Read-only fields are set at construction and left as they are; what they hold is reset by <see cref="Component.ResetForReuse"/>.
/// </summary>
internal static class ComponentStateCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Copiers = new();

    public static Action<Component, Component> For(Type type) => Copiers.GetOrAdd(type, Build);

    private static Action<Component, Component> Build(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var typedFrom = Expression.Variable(type, "source");
        var typedTo = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                {
                    body.Add(Expression.Assign(Expression.Field(typedTo, field), Expression.Field(typedFrom, field)));
                }
            }
        }
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([typedFrom, typedTo], body), from, to).Compile();
    }
}
