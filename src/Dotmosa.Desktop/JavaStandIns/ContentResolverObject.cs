using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>The activity's content resolver; the media store only needs one to be passed.</summary>
public sealed class ContentResolverObject : JavaInstance;
