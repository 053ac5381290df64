using System.Numerics;

namespace Versefold.Platform.Core;

/// <summary>
/// Placement of a scene object relative to its parent: local position, scale and Euler rotation
/// in degrees (drawing uses the rotation about z). Units are canvas pixels for UI objects.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Euler angles in degrees; z is the rotation in the drawing plane.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    public float LocalRotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalEulerAngles = LocalEulerAngles with { Z = value };
    }

    /// <summary>Local to parent: scale, then rotation about z, then translation.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale)
        * Matrix4x4.CreateRotationZ(LocalEulerAngles.Z * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inverse))
                LocalPosition = Vector3.Transform(value, inverse);
            else
                LocalPosition = value;
        }
    }

    /// <summary>Product of the scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale => Parent is { } p ? LocalScale * p.LossyScale : LocalScale;
}
