/*
 * Redirects references in copied components from the original tree to its copy. Add records each
 * original with its copy, and RemapFields then walks a component's fields by reflection, passing
 * each value to MapValue. Every pair must be added before remapping starts, because a reference
 * without an entry is left pointing at the original.
 */
using System.Collections;
using System.Reflection;

namespace Vantrel.Engine.Core;

/// <summary>
/// The originals and copies of one <see cref="Scene.Instantiate"/> call. References that point into the copied tree
/// are redirected to the copy; references outside it stay as they are.
/// </summary>
public sealed class CopyMap
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    /// <summary>
    /// Keys compare by identity, so an Equals override cannot make two originals share one entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original itself.</summary>
    public T Map<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>
    /// The copy starts as a memberwise clone, so its fields still hold the original's references,
    /// collections included.
    /// </summary>
    internal void RemapFields(Component copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            var mapped = MapValue(value);
            // Unmapped values come back as the same instance, boxed value types too, so they cost
            // no write.
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    private object MapValue(object value)
    {
        switch (value)
        {
            case SceneObject or Component:
                return Map(value);
            // A transform is found through its owning object.
            case Transform t:
                return Map(t.SceneObject).Transform;
            case Delegate d:
                return MapDelegate(d);
            case Array array when IsReferenceCollection(array.GetType().GetElementType()):
                // Cloned even if no element maps, since writing into the shared array would change
                // the original component.
                var newArray = (Array)array.Clone();
                for (int i = 0; i < newArray.Length; i++)
                {
                    var item = newArray.GetValue(i);
                    if (item is not null)
                    {
                        newArray.SetValue(MapValue(item), i);
                    }
                }

                return newArray;
            // Only the first generic argument is checked, and the new list comes from the type's
            // parameterless constructor.
            case IList list when value.GetType().IsGenericType && IsReferenceCollection(value.GetType().GetGenericArguments()[0]):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    newList.Add(item is null ? null : MapValue(item));
                }

                return newList;
            default:
                return value;
        }
    }

    private object Map(object original) => _map.TryGetValue(original, out var copy) ? copy : original;

    private Delegate MapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Target is not null && _map.TryGetValue(part.Target, out var newTarget))
            {
                // Binds the same method to the copied target; static handlers and targets outside
                // the map keep their entry, in the same order.
                mapped[i] = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            else
            {
                mapped[i] = part;
            }
        }

        return changed ? Delegate.Combine(mapped)! : d;
    }

    /// <summary>
    /// Collections of other element types, such as List&lt;int&gt;, stay shared with the original.
    /// Object elements qualify because MapValue decides by each item's runtime type.
    /// </summary>
    private static bool IsReferenceCollection(Type? element) =>
        element is not null && (typeof(SceneObject).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element)
            || element == typeof(Transform) || typeof(Delegate).IsAssignableFrom(element) || element == typeof(object));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            // Walks up level by level because GetFields omits the private fields of base classes.
            // Stopping before Component leaves the owner set by Bind untouched.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            // Readonly reference fields stay in, as they may hold a list or object that needs
            // remapping.
            var result = fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
