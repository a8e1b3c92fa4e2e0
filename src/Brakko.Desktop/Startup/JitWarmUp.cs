using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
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

    static readonly (string Namespace, string Name)[] SoundTypeNames =
        SoundTypes.Select(full => (full[..full.LastIndexOf('.')], full[(full.LastIndexOf('.') + 1)..])).ToArray();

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
            count += PrepareAssembly(assembly);
        }
        count += PrepareTypes(typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly, IsSoundType, sharedGenerics: false);
        count += PrepareTypes(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, IsPhysicsType, sharedGenerics: false);
        foreach (var type in PhysicsValueInstances)
        {
            count += PrepareType(type);
        }
        Log.Info("JIT warm-up: " + count + " methods compiled ahead in " + clock.ElapsedMilliseconds + " ms");
    }

    /// <summary>Compiles every method of the assembly but those of the types marked <see cref="NoWarmUpAttribute"/>,
    /// generic code in its shared form; returns how many.</summary>
    public static int PrepareAssembly(Assembly assembly) => PrepareTypes(assembly, static (reader, type) => !Marked(reader, type), sharedGenerics: true);

    /// <summary>Every method with a body of the assembly's types that <paramref name="include"/> accepts, found in its
    /// metadata as it lies in memory rather than through reflection, whose type and method objects would stay for
    /// the life of the process (a megabyte and a half of them, before anything is collected). Generic code is
    /// prepared in its shared form when <paramref name="sharedGenerics"/>, else left to be compiled when first used.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A method the runtime will not prepare ahead is compiled when first called, as it would be anyway.")]
    static unsafe int PrepareTypes(Assembly assembly, Func<MetadataReader, TypeDefinitionHandle, bool> include, bool sharedGenerics)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return 0;
        }
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule.ModuleHandle;
        int count = 0;
        foreach (var typeHandle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(typeHandle);
            if (!include(reader, typeHandle))
            {
                continue;
            }
            // A nested type of a generic type repeats its parameters, so this covers those too.
            bool genericType = type.GetGenericParameters().Count > 0;
            if (genericType && !sharedGenerics)
            {
                continue;
            }
            foreach (var methodHandle in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(methodHandle);
                if (!HasBody(method.Attributes, method.ImplAttributes))
                {
                    continue;
                }
                bool generic = genericType || method.GetGenericParameters().Count > 0;
                if (generic && !sharedGenerics)
                {
                    continue;
                }
                RuntimeMethodHandle handle;
                try
                {
                    handle = module.ResolveMethodHandle(MetadataTokens.GetToken(methodHandle));
                }
                catch (Exception)
                {
                    continue;
                }
                count += generic ? PrepareGeneric(handle) : Prepare(handle, null);
            }
        }
        return count;
    }

    /// <summary>Whether the type, or one it is nested in, is marked <see cref="NoWarmUpAttribute"/> (which covers its
    /// lambdas, routines and async steps).</summary>
    static bool Marked(MetadataReader reader, TypeDefinitionHandle handle)
    {
        for (var t = handle; !t.IsNil; t = reader.GetTypeDefinition(t).GetDeclaringType())
        {
            foreach (var a in reader.GetTypeDefinition(t).GetCustomAttributes())
            {
                if (AttributeNamed(reader, reader.GetCustomAttribute(a), nameof(NoWarmUpAttribute)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    static bool AttributeNamed(MetadataReader reader, CustomAttribute attribute, string name)
    {
        var ctor = attribute.Constructor;
        StringHandle typeName;
        if (ctor.Kind == HandleKind.MethodDefinition)
        {
            typeName = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType()).Name;
        }
        else if (ctor.Kind == HandleKind.MemberReference && reader.GetMemberReference((MemberReferenceHandle)ctor).Parent is { Kind: HandleKind.TypeReference } parent)
        {
            typeName = reader.GetTypeReference((TypeReferenceHandle)parent).Name;
        }
        else
        {
            return false;
        }
        return reader.StringComparer.Equals(typeName, name);
    }

    /// <summary>The outermost type holding <paramref name="handle"/> (itself when it is not nested).</summary>
    static TypeDefinition Outer(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (type.GetDeclaringType() is { IsNil: false } outer)
        {
            type = reader.GetTypeDefinition(outer);
        }
        return type;
    }

    /// <summary>One of <see cref="SoundTypes"/> or a type nested in one, but not an interface.</summary>
    static bool IsSoundType(MetadataReader reader, TypeDefinitionHandle handle)
    {
        if ((reader.GetTypeDefinition(handle).Attributes & TypeAttributes.Interface) != 0)
        {
            return false;
        }
        var outer = Outer(reader, handle);
        foreach (var (ns, name) in SoundTypeNames)
        {
            if (reader.StringComparer.Equals(outer.Name, name) && reader.StringComparer.Equals(outer.Namespace, ns))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A type of <see cref="PhysicsNamespaces"/> (a nested type by the namespace of the type that holds it),
    /// not an interface, and not held by one of <see cref="PhysicsTypesLeftOut"/>.</summary>
    static bool IsPhysicsType(MetadataReader reader, TypeDefinitionHandle handle)
    {
        if ((reader.GetTypeDefinition(handle).Attributes & TypeAttributes.Interface) != 0)
        {
            return false;
        }
        var outer = Outer(reader, handle);
        bool inNamespace = false;
        foreach (var ns in PhysicsNamespaces)
        {
            inNamespace |= reader.StringComparer.Equals(outer.Namespace, ns);
        }
        if (!inNamespace)
        {
            return false;
        }
        foreach (var name in PhysicsTypesLeftOut)
        {
            if (reader.StringComparer.Equals(outer.Name, name))
            {
                return false;
            }
        }
        return true;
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

    /// <summary>Whether the method has IL of its own to compile (not abstract, external or supplied by the runtime).</summary>
    static bool HasBody(MethodBase m) => HasBody(m.Attributes, m.MethodImplementationFlags);

    static bool HasBody(MethodAttributes attributes, MethodImplAttributes impl) => (attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) == 0
        && (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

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
