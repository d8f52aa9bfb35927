using System.Numerics;

namespace FlyingCar.Engine;

// The parent and the children of a transform: re-parenting, and finding children by name.
public sealed partial class Transform
{
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Re-parents; keeps the world pose when <paramref name="worldPositionStays"/>, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parent?.children.Remove(this);
        parent?.AddWatched(-watchedBelow);
        parent = newParent;
        newParent?.children.Add(this);
        newParent?.AddWatched(watchedBelow);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Moved();
        SceneObject.OnParentChanged();
    }

    /// <summary>Where this stands among its parent's children, 0 first (-1 at the top level): widgets are drawn, and reached by the keyboard, in that order.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    /// <summary>Moves this to <paramref name="index"/> among its parent's children (clamped to the list), keeping the others' order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == childName)
                return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == childName)
                return c;
            var d = c.FindDeep(childName);
            if (d != null)
                return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other)
                return true;
        return false;
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent?.AddWatched(-watchedBelow);
        parent = null;
        Moved();
    }
}
