using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Library;

/// <summary>A picture opened straight from a file (the --picture option): its source and the place its progress is kept under.</summary>
public sealed record FilePicture(PictureId Id, Texture2D Source);
