using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wreckfield.Platform.Physics;

namespace Wreckfield.Platform;

/// <summary>
/// Compiles the game's code on spare cores while the game starts, so that the first run-up and the first
/// crash do not stall on the JIT (a fresh process otherwise spends a quarter of a second compiling the
/// physics in its first step, and a few more frames of 15 ms when the first obstacles fly).
/// One thread drives a private physics world through the shapes, joints and casts the game uses (that
/// also compiles the physics library's shared generic code); the others compile every method of the given
/// assemblies, in the order given. All threads are background threads: they never hold the process open,
/// and they touch no state of the running game.
/// </summary>
public static class JitWarmup
{
    static int _started;
    static int _prepared;
    static int _next;
    static CountdownEvent? _running;

    /// <summary>
    /// Waits until the warm-up has finished (at once when it was never started); false when the time ran out.
    /// A scene that measures itself waits here first, as the game's menus give the warm-up its time.
    /// </summary>
    public static bool WaitUntilDone(TimeSpan timeout) => Volatile.Read(ref _running) is not { } running || running.Wait(timeout);

    /// <summary>
    /// Starts the warm-up once per process: the physics exercise and up to <paramref name="threads"/> compiling
    /// threads (default: the cores to spare, at most four). The engine layer comes first, then the given
    /// assemblies in their order, then the rest of the physics library.
    /// </summary>
    public static void Start(IEnumerable<Assembly> assemblies, int? threads = null)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var list = assemblies.Prepend(typeof(JitWarmup).Assembly).Append(typeof(Jitter2.World).Assembly).Distinct().ToArray();
        int workers = Math.Clamp(threads ?? Environment.ProcessorCount - 2, 1, 4);
        Volatile.Write(ref _running, new CountdownEvent(workers + 1));
        Spawn("physics warm-up", PhysicsWarmup.Exercise);
        MethodBase[]? methods = null;
        var gate = new object();
        MethodBase[] Methods()
        {
            lock (gate) return methods ??= Collect(list);
        }
        for (int i = 0; i < workers; i++) Spawn($"jit warm-up {i + 1}", () => Prepare(Methods()));
    }

    static void Spawn(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { Log.Warning($"{name} stopped early: {e.GetType().Name}: {e.Message}"); }
            finally { _running!.Signal(); }
        })
        { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// Every method, constructor and type initializer with a body that can be compiled without knowing type
    /// arguments, interfaces' default methods included.
    /// </summary>
    internal static MethodBase[] Collect(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodBase>();
        var later = new List<MethodBase>();
        var closed = new HashSet<Type>();
        foreach (var asm in assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.ContainsGenericParameters) continue;
                AddMethods(t, found);
                foreach (var m in t.GetMethods(All))
                    if (m.IsGenericMethodDefinition && !m.IsAbstract && SharedInstance(m) is { } shared) later.Add(shared);
                foreach (var f in t.GetFields(All))
                {
                    var type = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
                    if (type.IsConstructedGenericType && !type.ContainsGenericParameters && type.GenericTypeArguments.Any(a => a.IsValueType)) closed.Add(type);
                }
            }
        }
        // Then what the types above use but do not declare: generic methods in the code shared by every class
        // argument, and the generic collections over structs their fields hold (each is code of its own).
        found.AddRange(later);
        foreach (var type in closed) AddMethods(type, found);
        return found.ToArray();
    }

    const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static void AddMethods(Type t, List<MethodBase> into)
    {
        foreach (var m in t.GetMethods(All))
            if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) into.Add(m);
        foreach (var c in t.GetConstructors(All))
            if (c.GetMethodBody() != null) into.Add(c);
    }

    /// <summary>
    /// The generic method made with class arguments that meet its constraints (the base class named, else
    /// object), which compiles the code all class arguments share; null when an argument must be a struct or
    /// an interface.
    /// </summary>
    static MethodInfo? SharedInstance(MethodInfo definition)
    {
        var parameters = definition.GetGenericArguments();
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Any(c => c.IsInterface || c.ContainsGenericParameters)) return null;
            args[i] = constraints.FirstOrDefault(c => c.IsClass) ?? typeof(object);
        }
        try { return definition.MakeGenericMethod(args); }
        catch (ArgumentException) { return null; }
    }

    static void Prepare(MethodBase[] methods)
    {
        long started = Stopwatch.GetTimestamp();
        int i;
        while ((i = Interlocked.Increment(ref _next) - 1) < methods.Length)
        {
            try
            {
                var handle = methods[i].MethodHandle;
                // Asking for the entry point first makes the runtime compile virtual methods too (alone it
                // passes over them).
                _ = handle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(handle);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Some methods cannot be compiled ahead of their first call (open generics reached through a
                // closed type, runtime-provided bodies, a type that fails to load); they are compiled, or fail,
                // when first called, as without the warm-up. The warm-up itself goes on.
            }
        }
        if (i == methods.Length)
            Log.Info($"warm-up compiled {_prepared} methods in {Stopwatch.GetElapsedTime(started).TotalSeconds:F2} s");
    }
}
