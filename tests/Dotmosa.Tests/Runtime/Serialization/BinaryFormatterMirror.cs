/*
 * Lets tests compare stored data with BinaryFormatter by way of classes emitted at run time. For
 * writing, ToMirror copies a graph into those classes and Serialize records it; for reading,
 * Deserialize finds the recorded types through the binder and FromMirror copies the result back.
 * Both directions use a fresh GraphCopy and differ only in the type mapping handed to it. Each
 * static instance has its own dynamic assembly under the same name, so a mirror object belongs to
 * the instance that made it.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization.Formatters.Binary;
using Dotmosa.Engine;

namespace Dotmosa.Tests.Runtime.Serialization;

/// <summary>
/// The game's stored classes rebuilt as [Serializable] classes without a namespace in a dynamic assembly named like the
/// recorded library, so that BinaryFormatter, the independent reference, records exactly the names our files carry
/// (array names such as "ImageCell[][]" bypass a SerializationBinder, so the types themselves must be named so).
/// Graphs are copied field by field, by name, between our classes and the mirror classes, keeping lists' capacities,
/// dictionaries' bucket counts and both modification counters, and shared references.
/// </summary>
internal sealed class BinaryFormatterMirror
{
    private static readonly string[] OurNamespaces = ["Dotmosa.Engine", "Dotmosa.Library"];

    private readonly Dictionary<string, Type> _mirrorByName = [];
    private readonly ModuleBuilder _module;
    private readonly MirrorBinder _binder;

    private BinaryFormatterMirror(bool withColoringQueue)
    {
        var name = new AssemblyName(ProgressFile.LibraryName);
        ModuleBuilder module = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run).DefineDynamicModule(name.Name!);
        _module = module;
        // Classes are defined before those whose fields use them: cell, change and color before
        // info, entry before marks. The field names are both recorded in the payload and used by
        // CopyFields to find the partner field, so they must equal those of our classes.
        Type cell = Define(module, "ImageCell", ("numColored", typeof(int)), ("currentColorId", typeof(int)), ("originalColorId", typeof(int)));
        Type change = Define(module, "PixelChange", ("id", typeof(int)), ("color1", typeof(int)), ("color2", typeof(int)));
        Type color = Define(module, "ColorArray", ("colorArray", typeof(byte[])));
        (string, Type)[] infoFields =
        [
            ("cells", cell.MakeArrayType().MakeArrayType()),
            ("colors", typeof(Dictionary<,>).MakeGenericType(typeof(int), color)),
            ("coloringQueue", typeof(List<>).MakeGenericType(change)),
            ("number", typeof(int)),
            ("collection", typeof(int)),
        ];
        Type info = Define(module, "ImageInfo", withColoringQueue ? infoFields : [.. infoFields.Where(field => field.Item1 != "coloringQueue")]);
        Type entry = Define(module, "ImagesCollection", ("isNewImage", typeof(bool[])), ("isShowed", typeof(bool[])));
        Type marks = Define(module, "NewImages", ("collections", entry.MakeArrayType()));
        foreach (Type type in new[] { cell, change, color, info, entry, marks })
        {
            // The key is the simple name, which is how MapToMirror looks a class up; the
            // namespaces on our side play no part in it.
            _mirrorByName[type.Name] = type;
        }
        Type pair = typeof(KeyValuePair<,>).MakeGenericType(typeof(int), color);
        // The formatter records arrays, lists, dictionaries and pairs under type names of their
        // own, so the binder is given these constructed types beside the six classes.
        _binder = new MirrorBinder(
        [
            cell, change, color, info, entry, marks, cell.MakeArrayType(), cell.MakeArrayType().MakeArrayType(),
            change.MakeArrayType(), entry.MakeArrayType(), pair, pair.MakeArrayType(),
            typeof(List<>).MakeGenericType(change), typeof(Dictionary<,>).MakeGenericType(typeof(int), color),
        ]);
    }

    /// <summary>
    /// Built once and shared by the tests, so a class added through DefineClass stays in the
    /// module, and a second one of the same name is refused.
    /// </summary>
    public static BinaryFormatterMirror Current { get; } = new(withColoringQueue: true);

    /// <summary>The classes as older versions had them: the picture record without its colouring order.</summary>
    public static BinaryFormatterMirror WithoutColoringQueue { get; } = new(withColoringQueue: false);

    /// <summary>
    /// Knows only the six classes of the constructor. A class from DefineClass is not entered here,
    /// and an unknown name throws.
    /// </summary>
    public Type MirrorOf(string className) => _mirrorByName[className];

    /// <summary>One more [Serializable] class in the mirror library, for graphs that only a test builds.</summary>
    public Type DefineClass(string name, params (string Name, Type Type)[] fields) => Define(_module, name, fields);

    /// <summary>A mirror copy of one of our graphs.</summary>
    public object ToMirror(object ours) => new GraphCopy(MapToMirror).Copy(ours)!;

    /// <summary>One of our graphs copied from a mirror graph; our fields the mirror lacks stay unset.</summary>
    public T FromMirror<T>(object mirror) => (T)new GraphCopy(MapFromMirror).Copy(mirror)!;

#pragma warning disable SYSLIB0011 // The reference serialiser, enabled for the tests only.
    /// <summary>
    /// Needs no binder, since the mirror types already carry the names to be recorded.
    /// </summary>
    public byte[] Serialize(object mirror)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, mirror);
        return stream.ToArray();
    }

    public object Deserialize(byte[] payload)
    {
        using var stream = new MemoryStream(payload);
        // The binder ties the recorded names to this instance's types; the name alone would not
        // do, as two loaded assemblies share it.
        return new BinaryFormatter { Binder = _binder }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>What BinaryFormatter writes for the mirror copy of one of our graphs.</summary>
    public byte[] SerializeOurs(object ours) => Serialize(ToMirror(ours));

    /// <summary>What BinaryFormatter reads from a payload, copied into our classes.</summary>
    public T DeserializeToOurs<T>(byte[] payload) => FromMirror<T>(Deserialize(payload));

    private static Type Define(ModuleBuilder module, string name, params (string Name, Type Type)[] fields)
    {
        // The Serializable flag is what makes BinaryFormatter accept the class. Fields are public
        // because CopyFields lists only public ones.
        TypeBuilder type = module.DefineType(name, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Serializable);
        foreach ((string fieldName, Type fieldType) in fields)
        {
            type.DefineField(fieldName, fieldType, FieldAttributes.Public);
        }
        // Returns the finished type; the builder itself cannot be instantiated.
        return type.CreateType();
    }

    /// <summary>
    /// Types outside our namespaces, such as int, give null and so map to themselves. One of ours
    /// without a mirror class throws instead of slipping through unmapped.
    /// </summary>
    private Type MapToMirror(Type ours) => Map(ours, type => OurNamespaces.Contains(type.Namespace) ? _mirrorByName[type.Name] : null);

    /// <summary>
    /// Being in a dynamic assembly is what marks a mirror class here.
    /// </summary>
    private Type MapFromMirror(Type mirror) => Map(mirror, type => type.Assembly.IsDynamic ? OursNamed(type.Name) : null);

    /// <summary>
    /// Tries the name in both namespaces; Single throws if neither or both have such a class.
    /// </summary>
    private static Type OursNamed(string name) =>
        OurNamespaces.Select(space => typeof(ImageInfo).Assembly.GetType(space + "." + name)).Single(type => type is not null)!;

    /// <summary>
    /// Takes a type apart down to its classes and rebuilds it around the mapped ones: ImageCell[][]
    /// goes to ImageCell[], then to ImageCell, which is replaced and wrapped in an array twice.
    /// Arrays come back one-dimensional.
    /// </summary>
    private static Type Map(Type type, Func<Type, Type?> mapClass)
    {
        if (type.IsArray)
        {
            return Map(type.GetElementType()!, mapClass).MakeArrayType();
        }
        if (type.IsConstructedGenericType)
        {
            return type.GetGenericTypeDefinition().MakeGenericType([.. type.GetGenericArguments().Select(argument => Map(argument, mapClass))]);
        }
        return mapClass(type) ?? type;
    }

    /// <summary>One copy of a graph, mapping every type; each source object is copied once.</summary>
    private sealed class GraphCopy(Func<Type, Type> mapType)
    {
        /// <summary>
        /// Includes non-public members because the list and dictionary internals read below are
        /// private fields.
        /// </summary>
        private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        /// <summary>
        /// Compares by reference, so two equal but separate objects stay two in the copy.
        /// </summary>
        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public object? Copy(object? source)
        {
            if (source is null || source.GetType().IsPrimitive)
            {
                return source;
            }
            // An object met again yields its first copy. That keeps shared references shared and
            // ends the walk on a cycle.
            if (_copies.TryGetValue(source, out object? known))
            {
                return known;
            }
            Type target = mapType(source.GetType());
            // Arrays come before IList because an array is an IList as well. Arrays of primitives
            // have the same type on both sides and are cloned whole.
            return source switch
            {
                Array array when target.GetElementType()!.IsPrimitive => _copies[source] = array.Clone(),
                Array array => CopyArray(array, target),
                IList list => CopyList(list, target),
                IDictionary dictionary => CopyDictionary(dictionary, target),
                _ => CopyFields(source, target),
            };
        }

        private object CopyArray(Array source, Type target)
        {
            var copy = Array.CreateInstance(target.GetElementType()!, source.Length);
            // Registered before its elements are copied, so that an element pointing back finds
            // this array; the other copy methods keep the same order.
            _copies[source] = copy;
            for (int i = 0; i < source.Length; i++)
            {
                copy.SetValue(Copy(source.GetValue(i)), i);
            }
            return copy;
        }

        private object CopyList(IList source, Type target)
        {
            // The formatter records the whole backing array, so 3 items in room for 4 give other
            // bytes than 3 in room for 3. The length is read from the private field and passed on
            // as capacity.
            int capacity = ((Array)source.GetType().GetField("_items", Instance)!.GetValue(source)!).Length;
            var copy = (IList)Activator.CreateInstance(target, capacity)!;
            _copies[source] = copy;
            foreach (object? item in source)
            {
                copy.Add(Copy(item));
            }
            // Done after the loop, because each Add raises the copy's own counter, which is
            // recorded too.
            CopyVersion(source, copy);
            return copy;
        }

        private object CopyDictionary(IDictionary source, Type target)
        {
            // The bucket array is null until the dictionary first needs room, and that state is
            // kept by creating the copy without a capacity.
            int buckets = (source.GetType().GetField("_buckets", Instance)!.GetValue(source) as int[])?.Length ?? 0;
            // A capacity is rounded up to a prime and bucket counts are already such primes, so
            // asking for 7 gives 7 again.
            var copy = (IDictionary)(buckets > 0 ? Activator.CreateInstance(target, buckets) : Activator.CreateInstance(target))!;
            _copies[source] = copy;
            foreach (DictionaryEntry entry in source)
            {
                // Keys are passed on uncopied, so they must have the same type on both sides, as
                // int has.
                copy.Add(entry.Key, Copy(entry.Value));
            }
            CopyVersion(source, copy);
            return copy;
        }

        private object CopyFields(object source, Type target)
        {
            // No constructor runs, so a field without a partner keeps its default, and no
            // initialiser hides that it was missing.
            object copy = RuntimeHelpers.GetUninitializedObject(target);
            _copies[source] = copy;
            foreach (FieldInfo field in target.GetFields())
            {
                // The target's fields lead and missing partners are skipped: read from the mirror
                // without coloringQueue, our field of that name stays null.
                if (source.GetType().GetField(field.Name) is { } sourceField)
                {
                    field.SetValue(copy, Copy(sourceField.GetValue(source)));
                }
            }
            return copy;
        }

        /// <summary>
        /// The target is built from the same generic definition as the source, so both have this
        /// private field.
        /// </summary>
        private static void CopyVersion(object source, object copy) =>
            copy.GetType().GetField("_version", Instance)!.SetValue(copy, source.GetType().GetField("_version", Instance)!.GetValue(source));
    }
}
