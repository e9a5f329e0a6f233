namespace Dotmosa.Desktop.Input;

/// <summary>
/// Turns a mouse button's state once a frame, together with the presses and releases counted since the last frame,
/// into the down and up events the scene needs. The state alone misses a click whose press and release both fall
/// between two frames (touchpads, remote desktops and synthetic clicks send them): the counts still show it, and it
/// becomes a down followed by an up, which the scene sees in two frames. The counts may run ahead of the state (they
/// are read a moment later), so a press or a release on its own waits for the state to show it.
/// </summary>
internal sealed class ButtonEdges
{
    public enum Edge { Down, Up }

    private readonly List<Edge> _edges = new(3);

    /// <summary>Whether the scene was last told that the button is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The events for this frame, in order; the list is reused by the next call.</summary>
    /// <param name="down">The button's state now.</param>
    /// <param name="presses">Presses counted since the last frame (0 where no counts are to be had).</param>
    /// <param name="releases">Releases counted since the last frame.</param>
    public IReadOnlyList<Edge> Next(bool down, int presses, int releases)
    {
        bool wholeClick = presses > 0 && releases > 0;
        List<Edge> edges = _edges;
        edges.Clear();
        bool wasDown = IsDown;
        if (wasDown && (!down || wholeClick))
        {
            edges.Add(Edge.Up);
            wasDown = false;
        }
        if (!wasDown && (down || wholeClick))
        {
            edges.Add(Edge.Down);
            if (!down)
                edges.Add(Edge.Up);
        }
        IsDown = down;
        return edges;
    }
}
