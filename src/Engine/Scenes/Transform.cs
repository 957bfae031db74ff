using System.Collections.Generic;
using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World space is y up,
/// +z forward, +x right (left-handed); a positive rotation about y turns +z towards +x, clockwise
/// seen from above. Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject sceneObject { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? parent => sceneObject.parent?.transform;

    public int childCount => sceneObject.childCount;

    public Transform GetChild(int index) => sceneObject.GetChild(index).transform;

    /// <summary>Raised after the world placement of this transform changed (own or a parent's change).</summary>
    internal int version { get; private set; }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationValue);
        set => localRotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local to world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
                Transform? p = parent;
                worldMatrix = p is null ? local : local * p.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            Transform? p = parent;
            localPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            Transform? p = parent;
            return p is null ? localRotationValue : Quaternion.Normalize(Quaternion.Concatenate(localRotationValue, p.rotation));
        }
        set
        {
            Transform? p = parent;
            localRotation = p is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(p.rotation));
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Transform? p = parent;
            return p is null ? localScaleValue : localScaleValue * p.lossyScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Turns the transform so that forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 direction = target - position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), localRotationValue);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        sceneObject.SetParent(newParent?.sceneObject, worldPositionStays);

    public void SetSiblingIndex(int index) => sceneObject.SetSiblingIndex(index);

    public int GetSiblingIndex() => sceneObject.siblingIndex;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path) => sceneObject.Find(path)?.transform;

    internal void MarkDirty()
    {
        worldDirty = true;
        version++;
        List<SceneObject> children = sceneObject.childList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].transform.MarkDirty();
        }
    }
}
