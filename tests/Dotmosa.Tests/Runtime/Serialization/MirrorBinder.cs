using System.Runtime.Serialization;

namespace Dotmosa.Tests.Runtime.Serialization;

/// <summary>Resolves the recorded names of the mirror classes (and the lists, dictionaries and arrays of them).</summary>
internal sealed class MirrorBinder(IEnumerable<Type> types) : SerializationBinder
{
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Recorded names carry the platform's types (Int32 among generic arguments) under their mscorlib name.
    private readonly Dictionary<string, Type> _byName =
        types.ToDictionary(type => type.FullName!.Replace(typeof(int).Assembly.FullName!, Mscorlib, StringComparison.Ordinal));

    public override Type? BindToType(string assemblyName, string typeName) => _byName.GetValueOrDefault(typeName);
}
