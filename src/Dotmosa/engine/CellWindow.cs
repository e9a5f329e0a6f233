namespace Dotmosa.Engine;

/// <summary>A rectangle of a picture's cells: its lower left cell and its size in cells; empty when either size is 0.</summary>
internal readonly record struct CellWindow(int X, int Y, int Columns, int Rows);
