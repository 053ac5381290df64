/*
 * Ties one animation track to the live object it drives. Bind resolves the track's path and the
 * constructor looks up the colour property once, so Read and Write only switch on the property
 * kind. Animator calls Read for the present pose when a blend starts, and Write with sampled
 * values while IsLive holds. A property the target lacks reads as no numbers and is not written.
 */
using System.Numerics;
using System.Reflection;
using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Platform.Animation;

/// <summary>A track's property on a live object: reads and writes it as up to four numbers.</summary>
internal sealed class PropertyBinding
{
    /// <summary>
    /// Shared by all bindings and locked on itself during lookup; a null value records that the
    /// type has no usable Color, so reflection is not repeated.
    /// </summary>
    private static readonly Dictionary<Type, PropertyInfo?> ColorProperties = new();

    private readonly SceneObject _target;
    private readonly AnimatedProperty _property;
    private readonly Component? _colored;
    private readonly PropertyInfo? _color;

    private PropertyBinding(SceneObject target, AnimatedProperty property)
    {
        _target = target;
        _property = property;
        if (property is AnimatedProperty.Color or AnimatedProperty.Alpha)
            (_colored, _color) = FindColor(target);
    }

    public bool IsLive => !_target.IsDestroyed;

    public static PropertyBinding? Bind(SceneObject root, AnimationTrack track)
    {
        // An empty path means the root itself; a null result makes Animator skip the track.
        var target = track.Path.Length == 0 ? root : root.FindChild(track.Path);
        return target == null ? null : new PropertyBinding(target, track.Property);
    }

    /// <summary>
    /// Fills v from the start and returns how many numbers were set; v needs room for four, the
    /// size of a colour. Scale gives three even for a one-number track, whose blend then uses only
    /// x: from 1 to 2 at weight 0.5 writes 1.5 to all axes.
    /// </summary>
    public int Read(Span<float> v)
    {
        var t = _target.Transform;
        switch (_property)
        {
            case AnimatedProperty.Position:
                (v[0], v[1], v[2]) = (t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
                return 3;
            case AnimatedProperty.AnchoredPosition when _target.RectTransform is { } rt:
                (v[0], v[1]) = (rt.AnchoredPosition.X, rt.AnchoredPosition.Y);
                return 2;
            case AnimatedProperty.Scale:
                (v[0], v[1], v[2]) = (t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
                return 3;
            case AnimatedProperty.Rotation:
                v[0] = t.LocalRotationZ;
                return 1;
            case AnimatedProperty.Color when _color != null:
                var c = (Color)_color.GetValue(_colored)!;
                (v[0], v[1], v[2], v[3]) = (c.R, c.G, c.B, c.A);
                return 4;
            case AnimatedProperty.Alpha when _color != null:
                v[0] = ((Color)_color.GetValue(_colored)!).A;
                return 1;
            case AnimatedProperty.FillAmount when _target.GetComponent<Image>() is { } image:
                v[0] = image.FillAmount;
                return 1;
            case AnimatedProperty.Active:
                v[0] = _target.ActiveSelf ? 1 : 0;
                return 1;
            // Also reached when a guard above fails, such as an anchored position without a rect;
            // the blend then has nothing to start from.
            default:
                return 0;
        }
    }

    public void Write(ReadOnlySpan<float> v)
    {
        if (v.Length == 0)
            return;
        var t = _target.Transform;
        switch (_property)
        {
            case AnimatedProperty.Position:
                // Axes the key omits keep their present value: [5, 2] on an object at z 7 gives
                // (5, 2, 7).
                t.LocalPosition = new Vector3(v[0], v.Length > 1 ? v[1] : t.LocalPosition.Y, v.Length > 2 ? v[2] : t.LocalPosition.Z);
                break;
            case AnimatedProperty.AnchoredPosition when _target.RectTransform is { } rt:
                rt.AnchoredPosition = new Vector2(v[0], v.Length > 1 ? v[1] : rt.AnchoredPosition.Y);
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = v.Length == 1 ? new Vector3(v[0]) : new Vector3(v[0], v[1], v.Length > 2 ? v[2] : t.LocalScale.Z);
                break;
            case AnimatedProperty.Rotation:
                t.LocalRotationZ = v[0];
                break;
            // Three numbers set alpha to 1 rather than keeping the present alpha; fewer than three
            // write nothing.
            case AnimatedProperty.Color when _color != null && v.Length >= 3:
                _color.SetValue(_colored, new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
                break;
            case AnimatedProperty.Alpha when _color != null:
                // Reads the colour back first so that red, green and blue survive an alpha-only
                // track.
                _color.SetValue(_colored, (Color)_color.GetValue(_colored)! with { A = v[0] });
                break;
            case AnimatedProperty.FillAmount when _target.GetComponent<Image>() is { } image:
                image.FillAmount = v[0];
                break;
            case AnimatedProperty.Active:
                _target.SetActive(v[0] >= 0.5f);
                break;
        }
    }

    /// <summary>The first component with a readable and writable Color property.</summary>
    private static (Component?, PropertyInfo?) FindColor(SceneObject target)
    {
        // Component order decides: the first match serves both reading and writing, and later
        // coloured components stay untouched.
        foreach (var c in target.Components)
        {
            PropertyInfo? p;
            lock (ColorProperties)
            {
                if (!ColorProperties.TryGetValue(c.GetType(), out p))
                {
                    p = c.GetType().GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
                    ColorProperties[c.GetType()] = p is { CanRead: true, CanWrite: true } && p.PropertyType == typeof(Color) ? p : null;
                    p = ColorProperties[c.GetType()];
                }
            }
            if (p != null)
                return (c, p);
        }
        return (null, null);
    }
}
