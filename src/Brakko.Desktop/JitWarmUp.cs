using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>Compiles the game's methods, and the library code play first runs, on a background thread once the first
/// frame is on screen, so the first throw, hit, pause or press of PLAY does not stop the main thread to compile what it
/// runs. Preparing a method only compiles it: nothing runs, static constructors included. Generic code is prepared in its
/// shared form (over reference types), which every reference-type use of it runs.</summary>
public static class JitWarmUp
{
    static int started;

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The sound effect code of MonoGame, first run by the first sound of play (a throw): its OpenAL
    /// bindings and the effect types, not the XACT engine, which the game never uses. Named, because listing all of
    /// MonoGame's types loads libraries its other types use.</summary>
    static readonly string[] SoundTypes =
    [
        "MonoGame.OpenAL.AL", "MonoGame.OpenAL.Alc", "MonoGame.OpenAL.EffectsExtension",
        "Microsoft.Xna.Framework.Audio.DynamicSoundEffectInstance", "Microsoft.Xna.Framework.Audio.DynamicSoundEffectInstanceManager",
        "Microsoft.Xna.Framework.Audio.SoundEffect", "Microsoft.Xna.Framework.Audio.SoundEffectInstance",
        "Microsoft.Xna.Framework.Audio.SoundEffectInstancePool", "Microsoft.Xna.Framework.Audio.AudioLoader",
        "Microsoft.Xna.Framework.Audio.OALSoundBuffer", "Microsoft.Xna.Framework.Audio.ALHelper",
        "Microsoft.Xna.Framework.Audio.AlcHelper", "Microsoft.Xna.Framework.Audio.OpenALSoundController",
    ];

    /// <summary>The physics library's collision, contact and world-step code, first run by the first hit of play; not
    /// its joints, controllers or shape tools.</summary>
    static readonly string[] PhysicsNamespaces =
    [
        "nkast.Aether.Physics2D.Collision", "nkast.Aether.Physics2D.Collision.Shapes", "nkast.Aether.Physics2D.Dynamics",
        "nkast.Aether.Physics2D.Dynamics.Contacts", "nkast.Aether.Physics2D.Common",
    ];

    /// <summary>Types of those namespaces that play never runs: the world's saving to XML (whose compilation alone
    /// loads the XML libraries), paths and shape tools.</summary>
    static readonly string[] PhysicsTypesLeftOut =
    [
        "WorldSerializer", "WorldXmlSerializer", "WorldXmlDeserializer", "XMLFragmentAttribute", "XMLFragmentElement",
        "XMLFragmentException", "FileBuffer", "XMLFragmentParser", "Path", "PathManager", "PolygonTools", "LineTools",
    ];

    /// <summary>The physics library's generic types that play runs over value types, which have no shared form.</summary>
    static readonly Type[] PhysicsValueInstances =
    [
        typeof(nkast.Aether.Physics2D.Collision.DynamicTree<nkast.Aether.Physics2D.Dynamics.FixtureProxy>),
        typeof(nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<nkast.Aether.Physics2D.Dynamics.FixtureProxy>),
        typeof(nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Collision.ManifoldPoint>),
        typeof(nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>),
    ];

    /// <summary>Starts compiling every method of <paramref name="assemblies"/> (but the classes marked
    /// <see cref="NoWarmUpAttribute"/>), MonoGame's sound effects and the physics library's collision code, once per
    /// process, on a thread of low priority.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        var thread = new Thread(() => Run(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "JIT warm-up",
        };
        thread.Start();
    }

    /// <summary>The loaded assemblies whose simple name starts with one of <paramref name="prefixes"/>.</summary>
    public static List<Assembly> Loaded(params string[] prefixes)
    {
        var found = new List<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = a.GetName().Name ?? "";
            if (!a.IsDynamic && prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
            {
                found.Add(a);
            }
        }
        return found;
    }

    static void Run(IReadOnlyList<Assembly> assemblies)
    {
        // The start-up compilation profile ends here, at the first frame: what the warm-up compiles is not start-up's,
        // and the next start would otherwise compile all of it ahead of its first frame too.
        System.Runtime.ProfileOptimization.StartProfile(null);
        var clock = Stopwatch.StartNew();
        int count = 0;
        foreach (var assembly in assemblies)
        {
            count += PrepareAll(assembly.ManifestModule);
        }
        var monoGame = typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly;
        foreach (var name in SoundTypes)
        {
            if (monoGame.GetType(name) is { } type)
            {
                count += PrepareTypeAndNested(type);
            }
        }
        foreach (var type in typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.GetTypes())
        {
            if (!type.IsInterface && !type.IsGenericTypeDefinition && Array.IndexOf(PhysicsNamespaces, type.Namespace) >= 0
                && Array.IndexOf(PhysicsTypesLeftOut, OuterName(type)) < 0)
            {
                count += PrepareType(type);
            }
        }
        foreach (var type in PhysicsValueInstances)
        {
            count += PrepareType(type);
        }
        Log.Info("JIT warm-up: " + count + " methods compiled ahead in " + clock.ElapsedMilliseconds + " ms");
    }

    /// <summary>Every method defined in the module but those of types marked <see cref="NoWarmUpAttribute"/>, found by
    /// its metadata row rather than through reflection's method objects, which would stay cached for the life of the
    /// process.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A method the runtime will not prepare ahead is compiled when first called, as it would be anyway.")]
    static int PrepareAll(Module module)
    {
        const int MethodDefTable = 0x06000000;
        var handles = module.ModuleHandle;
        var leftOut = LeftOut(module);
        int count = 0;
        for (int row = 1; row < 0x00FFFFFF; row++)
        {
            if (leftOut.Contains(MethodDefTable | row))
            {
                continue;
            }
            RuntimeMethodHandle method;
            try
            {
                method = handles.ResolveMethodHandle(MethodDefTable | row);
            }
            catch (ArgumentOutOfRangeException)
            {
                break;
            }
            catch (Exception)
            {
                continue;
            }
            try
            {
                Prepare(method);
                count++;
            }
            catch (Exception)
            {
                // Abstract, external or generic: generic code is prepared in its shared form where it can be.
                count += PrepareGeneric(method);
            }
        }
        return count;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A method the runtime will not prepare ahead is compiled when first called, as it would be anyway.")]
    static int PrepareGeneric(RuntimeMethodHandle handle)
    {
        MethodBase? method;
        try
        {
            method = MethodBase.GetMethodFromHandle(handle);
        }
        catch (Exception)
        {
            return 0;
        }
        if (method == null || !HasBody(method) || method.DeclaringType is not { } type)
        {
            return 0;
        }
        RuntimeTypeHandle[] typeArgs = [];
        if (type.IsGenericTypeDefinition)
        {
            var shared = Shared(type);
            if (shared == null)
            {
                return 0;
            }
            typeArgs = shared.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
            method = MethodBase.GetMethodFromHandle(handle, shared.TypeHandle);
        }
        if (method is MethodInfo { IsGenericMethodDefinition: true } generic)
        {
            var closed = SharedMethod(generic);
            if (closed == null)
            {
                return 0;
            }
            return Prepare(closed.MethodHandle, typeArgs.Concat(closed.GetGenericArguments().Select(t => t.TypeHandle)).ToArray());
        }
        return method != null ? Prepare(method.MethodHandle, typeArgs) : 0;
    }

    /// <summary>The method tokens of the module's types marked <see cref="NoWarmUpAttribute"/>, and of the types
    /// nested in them (their lambdas, routines and async steps).</summary>
    static HashSet<int> LeftOut(Module module)
    {
        var tokens = new HashSet<int>();
        Type?[] types;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type == null || !Marked(type))
            {
                continue;
            }
            foreach (var m in type.GetMethods(Declared))
            {
                tokens.Add(m.MetadataToken);
            }
            foreach (var c in type.GetConstructors(Declared))
            {
                tokens.Add(c.MetadataToken);
            }
        }
        return tokens;
    }

    static bool Marked(Type type)
    {
        for (Type? t = type; t != null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(NoWarmUpAttribute), false))
            {
                return true;
            }
        }
        return false;
    }

    static int PrepareTypeAndNested(Type type)
    {
        int count = PrepareType(type);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsInterface && !nested.IsGenericTypeDefinition)
            {
                count += PrepareTypeAndNested(nested);
            }
        }
        return count;
    }

    /// <summary>Compiles every method and constructor that <paramref name="type"/> declares; returns how many.</summary>
    public static int PrepareType(Type type)
    {
        int count = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (HasBody(method) && !method.IsGenericMethodDefinition)
            {
                count += Prepare(method.MethodHandle, null);
            }
        }
        foreach (var ctor in type.GetConstructors(Declared))
        {
            if (HasBody(ctor))
            {
                count += Prepare(ctor.MethodHandle, null);
            }
        }
        return count;
    }

    /// <summary>Compiles one method. The runtime leaves a virtual method (an override, an interface's, a routine's
    /// MoveNext) alone until it has an entry point, which asking for its address gives it.</summary>
    static void Prepare(RuntimeMethodHandle method)
    {
        _ = method.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(method);
    }

    /// <summary>The name of the outermost type that holds <paramref name="type"/>.</summary>
    static string OuterName(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type.Name;
    }

    /// <summary>Whether the method has IL of its own to compile (not abstract, external or supplied by the runtime).</summary>
    static bool HasBody(MethodBase m) => !m.IsAbstract && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A method the runtime will not prepare ahead is compiled when first called, as it would be anyway.")]
    static int Prepare(RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            if (instantiation is { Length: > 0 })
            {
                RuntimeHelpers.PrepareMethod(method, instantiation);
            }
            else
            {
                Prepare(method);
            }
            return 1;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>The generic type over reference types that meet its constraints, or null when one must be a value type.</summary>
    static Type? Shared(Type definition) => Close(definition.GetGenericArguments(), args => definition.MakeGenericType(args));

    static MethodInfo? SharedMethod(MethodInfo definition) => Close(definition.GetGenericArguments(), args => definition.MakeGenericMethod(args));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Arguments that break a constraint leave the definition to be compiled when first used.")]
    static T? Close<T>(Type[] parameters, Func<Type[], T> make)
        where T : class
    {
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }
            var baseType = p.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass);
            args[i] = baseType != null && !baseType.ContainsGenericParameters ? baseType : typeof(object);
        }
        try
        {
            return make(args);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
