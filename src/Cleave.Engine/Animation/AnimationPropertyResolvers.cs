using System.Reflection;

namespace Cleave.Engine.Animation;

/// <summary>A float that a clip can drive, found once when a clip is bound to a hierarchy.</summary>
public interface IAnimatedFloat
{
    float Value { get; set; }
}

/// <summary>
/// Finds the target of a <see cref="AnimatedProperty.Custom"/> curve on a node by the binding's
/// property name. Subsystems register their own resolvers (renderers for material colours, for
/// example); the resolvers registered last are asked first. When none answers, the built-in
/// ones are tried: "material.NAME" and "material.NAME.r" (g, b, a; "materials[i]." for slot i)
/// reach the float and colour properties of the node's renderer's own material copies, and the
/// member path "TypeName.Member[.Member…]" names a component of the node by its class
/// name and a chain of public fields or properties ending in a float, an int or a bool; value
/// types on the way (colours, vectors) are written back, so "MeshRenderer.Material.Color.A" works
/// when those members exist.
/// </summary>
public static class AnimationPropertyResolvers
{
    static readonly object Gate = new();
    static Func<SceneObject, string, IAnimatedFloat?>[] _resolvers = [];

    /// <summary>Adds a resolver: given a node and a property name, answer the float or null when the name is not its own.</summary>
    public static void Register(Func<SceneObject, string, IAnimatedFloat?> resolver)
    {
        lock (Gate) _resolvers = [resolver, .. _resolvers];
    }

    /// <summary>Removes a resolver added by <see cref="Register"/>.</summary>
    public static void Unregister(Func<SceneObject, string, IAnimatedFloat?> resolver)
    {
        lock (Gate) _resolvers = _resolvers.Where(r => r != resolver).ToArray();
    }

    /// <summary>The float that <paramref name="propertyName"/> names on <paramref name="node"/>, or null.</summary>
    public static IAnimatedFloat? Resolve(SceneObject node, string propertyName)
    {
        if (string.IsNullOrEmpty(propertyName)) return null;
        foreach (var resolver in _resolvers)
            if (resolver(node, propertyName) is { } found) return found;
        return MaterialPropertyBinding.Resolve(node, propertyName) ?? (IAnimatedFloat?)MemberPath.Resolve(node, propertyName);
    }

    /// <summary>A chain of public members from a component down to a float, an int or a bool.</summary>
    sealed class MemberPath : IAnimatedFloat
    {
        readonly Component _owner;
        readonly MemberInfo[] _chain;

        MemberPath(Component owner, MemberInfo[] chain)
        {
            _owner = owner;
            _chain = chain;
        }

        public static MemberPath? Resolve(SceneObject node, string name)
        {
            string[] parts = name.Split('.');
            if (parts.Length < 2) return null;
            Component? owner = null;
            foreach (Component c in node.Components)
                if (!c.IsDestroyed && c.GetType().Name == parts[0]) { owner = c; break; }
            if (owner is null) return null;

            var chain = new MemberInfo[parts.Length - 1];
            Type type = owner.GetType();
            for (int i = 1; i < parts.Length; i++)
            {
                MemberInfo? m = FindMember(type, parts[i]);
                if (m is null) return null;
                chain[i - 1] = m;
                type = TypeOf(m);
            }
            if (type != typeof(float) && type != typeof(int) && type != typeof(bool)) return null;
            if (chain[^1] is PropertyInfo { CanWrite: false }) return null;
            return new MemberPath(owner, chain);
        }

        static MemberInfo? FindMember(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (type.GetField(name, flags) is { } field) return field;
            return type.GetProperty(name, flags) is { CanRead: true } p && p.GetIndexParameters().Length == 0 ? p : null;
        }

        static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);
        static void Set(MemberInfo m, object target, object? value)
        {
            if (m is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)m).SetValue(target, value);
        }

        public float Value
        {
            get
            {
                object? v = _owner;
                foreach (MemberInfo m in _chain)
                {
                    if (v is null) return 0f;
                    v = Get(m, v);
                }
                return v switch { float f => f, int i => i, bool b => b ? 1f : 0f, _ => 0f };
            }
            set
            {
                // Walk down remembering each holder, then write back up so value types on the way keep the change.
                var holders = new object?[_chain.Length];
                object? v = _owner;
                for (int i = 0; i < _chain.Length; i++)
                {
                    if (v is null) return;
                    holders[i] = v;
                    if (i < _chain.Length - 1) v = Get(_chain[i], v);
                }
                Type leaf = TypeOf(_chain[^1]);
                object boxed = leaf == typeof(float) ? value : leaf == typeof(int) ? (int)MathF.Round(value) : value > 0.5f;
                for (int i = _chain.Length - 1; i >= 0; i--)
                {
                    object holder = holders[i]!;
                    Set(_chain[i], holder, boxed);
                    if (!holder.GetType().IsValueType) break; // a reference holder keeps the change by itself
                    boxed = holder;
                }
            }
        }
    }
}
