using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dotmosa.Library;

/// <summary>The catalogue's JSON reader, generated at build time: the reflection reader spent a twelfth of a second learning the records at every start.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(PicturesCollections))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
