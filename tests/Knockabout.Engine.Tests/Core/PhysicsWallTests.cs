/*
 * Walks by reflection over every exported type of the engine assembly and lists each base type,
 * interface and reachable member signature that names a Jitter2 type. Names unpacks a type into
 * the namespaces it is built from, and Check records a leak if one of them matches. The list is
 * asserted empty as a whole, so a failure shows all the leaks at once.
 */
using System.Reflection;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Core;

public class PhysicsWallTests
{
    // The game sees the physics through the engine's own types only: no public or protected member of the
    // engine may hand out or take a Jitter2 type (the build keeps Jitter2 itself out of Game and Desktop).
    [Fact]
    public void No_public_engine_signature_names_a_Jitter2_type()
    {
        // NonPublic is needed to reach protected members and brings in private and internal ones,
        // which are filtered out below. DeclaredOnly leaves an inherited member to the type that
        // declares it.
        const BindingFlags members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static |
                                     BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            void Check(System.Type? t, string where)
            {
                if (t is not null && Names(t).Any(n => n.StartsWith("Jitter2", StringComparison.Ordinal)))
                    leaks.Add($"{type.Name}.{where}: {t}");
            }
            Check(type.BaseType, "base");
            foreach (var i in type.GetInterfaces())
                Check(i, "interface");
            foreach (var m in type.GetMembers(members))
            {
                // Protected and protected internal members stay in, because a subclass in another
                // assembly can use them.
                if (m is MethodBase { IsPublic: false, IsFamily: false, IsFamilyOrAssembly: false } ||
                    m is FieldInfo { IsPublic: false, IsFamily: false, IsFamilyOrAssembly: false })
                    continue;
                switch (m)
                {
                    case FieldInfo f: Check(f.FieldType, f.Name); break;
                    // Accessors also turn up as methods of their own, so a setter's value is
                    // checked as a parameter in the method case.
                    case PropertyInfo p when p.GetMethod is { IsPublic: true } || p.GetMethod is { IsFamily: true }: Check(p.PropertyType, p.Name); break;
                    case EventInfo e: Check(e.EventHandlerType, e.Name); break;
                    case MethodInfo mi:
                        Check(mi.ReturnType, mi.Name);
                        foreach (var p in mi.GetParameters())
                            Check(p.ParameterType, $"{mi.Name}({p.Name})");
                        break;
                    case ConstructorInfo c:
                        foreach (var p in c.GetParameters())
                            Check(p.ParameterType, $".ctor({p.Name})");
                        break;
                }
            }
        }
        Assert.Empty(leaks);
    }

    private static IEnumerable<string> Names(System.Type t)
    {
        // Arrays, by-ref and pointer types are peeled down to the element type, so a ref parameter
        // or an array cannot hide one.
        if (t.HasElementType)
            return Names(t.GetElementType()!);
        var own = new[] { t.Namespace ?? "" };
        // Generic arguments are unpacked to any depth: a List of Lists of T yields the namespaces
        // of both lists and of T.
        return t.IsGenericType ? own.Concat(t.GetGenericArguments().SelectMany(Names)) : own;
    }
}
