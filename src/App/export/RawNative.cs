using System.Collections.Concurrent;
using Versefold.Platform.Interop;

namespace Versefold.Export;

/// <summary>
/// The raw native interface of the host's runtime, in its own terms: classes looked up by name,
/// method ids looked up by name and signature, objects created and methods called through those
/// ids, local and global references. Handles are numbers; 0 is none. Lookups that fail give 0,
/// calls on a bad handle throw <see cref="NativeException"/>.
/// </summary>
public static class RawNative
{
    private sealed record ClassRef(string Name, INativeClass Class);
    private sealed record MethodRef(ClassRef Owner, string Name, string Signature, bool IsStatic);

    private static readonly ConcurrentDictionary<IntPtr, object> Handles = new();
    private static long _next;

    public static IntPtr FindClass(string name)
    {
        try
        {
            return NewHandle(new ClassRef(name, NativeInterop.Resolve(name)));
        }
        catch (NativeException)
        {
            return IntPtr.Zero;
        }
    }

    public static IntPtr GetMethodID(IntPtr clazz, string name, string signature) => Method(clazz, name, signature, isStatic: false);

    public static IntPtr GetStaticMethodID(IntPtr clazz, string name, string signature) => Method(clazz, name, signature, isStatic: true);

    /// <summary>A new object of the class through its constructor id; 0 when the class made none.</summary>
    public static IntPtr NewObject(IntPtr clazz, IntPtr constructor, params object?[] args)
    {
        var owner = Get<ClassRef>(clazz);
        if (Get<MethodRef>(constructor) is not { Name: "<init>" } m || m.Owner.Class != owner.Class)
            throw new NativeException("not a constructor of " + owner.Name);
        var made = owner.Class.Construct(args);
        return made == null ? IntPtr.Zero : NewHandle(made);
    }

    public static void CallVoidMethod(IntPtr obj, IntPtr method, params object?[] args)
    {
        var m = Get<MethodRef>(method);
        if (m.IsStatic)
            throw new NativeException(m.Name + " is static");
        Get<NativeObject>(obj).Call(m.Name, args);
    }

    public static string? CallStaticStringMethod(IntPtr clazz, IntPtr method, params object?[] args)
    {
        var m = Get<MethodRef>(method);
        if (!m.IsStatic)
            throw new NativeException(m.Name + " is not static");
        return Get<ClassRef>(clazz).Class.CallStatic(m.Name, args) as string;
    }

    /// <summary>A second handle on what <paramref name="local"/> refers to, kept until deleted.</summary>
    public static IntPtr NewGlobalRef(IntPtr local) => local == IntPtr.Zero ? IntPtr.Zero : NewHandle(Get<object>(local));

    public static void DeleteLocalRef(IntPtr handle) => Handles.TryRemove(handle, out _);

    public static void DeleteGlobalRef(IntPtr handle) => Handles.TryRemove(handle, out _);

    /// <summary>What a handle refers to, for the desktop side and tests; null when it is none.</summary>
    public static object? Resolve(IntPtr handle) => Handles.TryGetValue(handle, out var o) ? o : null;

    private static IntPtr Method(IntPtr clazz, string name, string signature, bool isStatic)
    {
        var owner = Get<ClassRef>(clazz);
        return owner.Class is INativeMembers members && members.HasMethod(name, signature, isStatic)
            ? NewHandle(new MethodRef(owner, name, signature, isStatic))
            : IntPtr.Zero;
    }

    private static IntPtr NewHandle(object target)
    {
        var handle = new IntPtr(Interlocked.Increment(ref _next));
        Handles[handle] = target;
        return handle;
    }

    private static T Get<T>(IntPtr handle) where T : class =>
        Handles.TryGetValue(handle, out var o) && o is T t ? t : throw new NativeException($"handle {handle} is not a live {typeof(T).Name}");
}
