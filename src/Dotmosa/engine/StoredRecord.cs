namespace Dotmosa.Engine;

/// <summary>
/// A record as a progress file held it. Older versions stored no colouring order: such a record reads back with an
/// empty one and <see cref="HasOrder"/> false, which is how the upgrade knows it still has to make one up.
/// </summary>
public sealed record StoredRecord(ImageInfo Record, bool HasOrder);
