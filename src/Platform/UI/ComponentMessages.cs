using System.Globalization;
using System.Reflection;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// Calls a named public method on the components of an object, the way authored data binds
/// controls and animation events to behaviour. Only methods declared by component classes
/// themselves are found (not the base lifecycle or engine methods), taking no argument or one
/// string, float, int or bool.
/// </summary>
public static class ComponentMessages
{
    /// <summary>Calls the method on the first component that has it; false when none has.</summary>
    public static bool Send(SceneObject target, string method, object? argument = null)
    {
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed || FindMethod(component.GetType(), method, argument) is not { } m)
                continue;
            var parameters = m.GetParameters();
            var args = parameters.Length == 0 ? [] : new[] { Convert(argument, parameters[0].ParameterType) };
            m.Invoke(component, args);
            return true;
        }
        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        MethodInfo? withoutArgument = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition || !IsOwn(m.DeclaringType))
                continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
                withoutArgument ??= m;
            else if (parameters.Length == 1 && argument != null && Convert(argument, parameters[0].ParameterType) != null)
                return m;
        }
        return withoutArgument;
    }

    private static bool IsOwn(Type? declaring) =>
        declaring != null && declaring != typeof(Component) && declaring != typeof(object) && typeof(Component).IsAssignableFrom(declaring);

    private static object? Convert(object? value, Type type)
    {
        if (value == null)
            return null;
        if (type.IsInstanceOfType(value))
            return value;
        var text = System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (type == typeof(string))
            return text;
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return f;
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            return i;
        if (type == typeof(int) && value is float fv)
            return (int)fv;
        if (type == typeof(bool) && bool.TryParse(text, out var b))
            return b;
        return null;
    }
}
