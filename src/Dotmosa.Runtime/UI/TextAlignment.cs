/*
 * Names where a label's text sits in its rectangle; the zero value is UpperLeft, but Text starts
 * at Middle.
 */
namespace Dotmosa.Runtime.UI;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    Middle,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
