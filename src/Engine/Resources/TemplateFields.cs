using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Which fields of a component (or of a data type inside one) object templates store.</summary>
internal static class TemplateFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>Stored fields, base class first, in declaration order: public ones and [Serialised] others.</summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
            chain.Add(cur);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerialisedAttribute), inherit: false)) continue;
                var marked = f.IsDefined(typeof(SerialisedAttribute), inherit: false);
                if (!f.IsPublic && !marked) continue;
                if (f.Name.Contains('<') && !marked) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    public static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    public static bool IsVector(Type t) => VectorSize(t) > 0;

    public static int VectorSize(Type t) =>
        t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : t == typeof(Vector4) || t == typeof(Quaternion) ? 4 : 0;

    public static Type? ListElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>A plain data type stored as a JSON object of its fields (a struct, or a class with a parameterless constructor).</summary>
    public static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return false;
        if (t == typeof(string) || t == typeof(decimal) || IsVector(t)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return false;
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return false;
        if (t.IsArray || ListElement(t) != null) return false;
        if (t.IsValueType) return Nullable.GetUnderlyingType(t) == null;
        return t.IsClass && !t.IsAbstract && t != typeof(object)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);
    }

    /// <summary>Structs whose stored fields are all numbers (colours, sizes): also written as "#RRGGBB" or [n, n, ...].</summary>
    public static bool IsNumericStruct(Type t, out FieldInfo[] fields)
    {
        fields = [];
        if (!t.IsValueType || !IsRecord(t)) return false;
        fields = Of(t);
        return fields.Length > 0 && fields.All(f => IsNumber(f.FieldType));
    }
}
