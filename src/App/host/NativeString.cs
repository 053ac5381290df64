/*
 * Carries a .NET string as a platform object, built directly by host code or through the nested
 * class side, whose static calls and field reads throw.
 */
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>A platform string object ("java.lang.String") holding a text.</summary>
public sealed class NativeString : NativeObject
{
    public NativeString(string value) => Value = value;
    public string Value { get; }
    public override string ClassName => "String";

    /// <summary>The class side: new String(text).</summary>
    public sealed class Class : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => throw new NativeException($"String has no static '{method}'");
        public object? GetStatic(string field) => throw new NativeException($"String has no field '{field}'");
        /// <summary>
        /// The pattern needs exactly one non-null string, so no arguments, a null or two strings
        /// end in a NativeException.
        /// </summary>
        public NativeObject Construct(object?[] args) =>
            args is [string s] ? new NativeString(s) : throw new NativeException("String(text) takes one text");
    }
}
