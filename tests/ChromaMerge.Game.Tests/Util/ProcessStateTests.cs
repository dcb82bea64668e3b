using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Util;

/// <summary>
/// State shared by every world in the process is kept to the few things that belong to the process (listed in
/// docs/architecture.md); anything else lives in a world, so two games in one process never see each other.
/// </summary>
public sealed class ProcessStateTests
{
    // The process's own: the heap trimming's flags, the cache of facts about types, and World.Current itself.
    private static readonly HashSet<string> ProcessLevel = ["ChromaMerge.Engine.Services.NativeHeap", "ChromaMerge.Engine.Core.TickDetector", "ChromaMerge.Engine.Core.World"];

    public static TheoryData<string> Assemblies => new() { typeof(World).Assembly.GetName().Name!, typeof(SingletonMono<>).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_holds_state_outside_the_process_level_ones(string assembly)
    {
        var found = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assembly);
        var shared = from type in found.GetTypes()
                     where !ProcessLevel.Contains(type.FullName ?? "") && !IsMadeByTheCompiler(type)
                     from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                     where !field.IsLiteral && !IsMadeByTheCompiler(field) && (!field.IsInitOnly || HoldsState(field.FieldType))
                     select $"{type.FullName}.{field.Name}";

        Assert.Empty(shared);
    }

    // Lambda caches, state machines, source-generated regexes and the like.
    private static bool IsMadeByTheCompiler(MemberInfo member) =>
        member.IsDefined(typeof(CompilerGeneratedAttribute), false) || member.Name.Contains('<', StringComparison.Ordinal)
        || (member is Type { DeclaringType: { } outer } && IsMadeByTheCompiler(outer));

    // A read-only field still shares what it points at when that is a collection, a weak table or an async-local.
    private static bool HoldsState(Type type) =>
        (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string) && !type.IsArray
            && !(type.IsGenericType && type.GetGenericTypeDefinition().FullName!.StartsWith("System.Collections.Frozen", StringComparison.Ordinal))
            && !type.FullName!.StartsWith("System.Collections.Generic.IReadOnly", StringComparison.Ordinal))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(AsyncLocal<>));
}
