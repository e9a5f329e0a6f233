namespace ContentTool;

/// <summary>One built-in collection; <see cref="Key"/> is both its folder and the localisation key of its title.</summary>
internal sealed record CollectionSource(string Key, string Cover, IReadOnlyList<PictureSource> Pictures)
{
    public int CoverNumber
    {
        get
        {
            int index = Pictures.ToList().FindIndex(p => p.Name == Cover);
            return index >= 0 ? index : throw new InvalidOperationException(Key + " has no picture named " + Cover);
        }
    }
}
