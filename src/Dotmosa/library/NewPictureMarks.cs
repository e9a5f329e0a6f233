namespace Dotmosa.Library;

/// <summary>
/// Brings the stored new-picture marks up to the catalogue in use. A picture that the catalogue holds beyond what
/// its collection's marks knew, and every picture of a collection beyond the marks' slots, is marked new (a newer
/// catalogue added it); what the marks knew keeps its flags, so a picture stays new until it is opened. Without
/// stored marks (the first start) nothing is new. Marks the catalogue no longer reaches are kept, so that a
/// catalogue passed over for a while does not mark its pictures new again when it comes back.
/// </summary>
public static class NewPictureMarks
{
    public static NewImages Follow(NewImages? stored, PicturesCollections catalogue)
    {
        int known = stored?.collections.Length ?? catalogue.collections.Length;
        var slots = new ImagesCollection?[Math.Max(known, catalogue.collections.Length)];
        for (int k = 0; k < slots.Length; k++)
        {
            int count = k < catalogue.collections.Length ? catalogue.collections[k].pictureName.Length : 0;
            ImagesCollection? old = stored is not null && k < stored.collections.Length ? stored.collections[k] : null;
            int marked = old?.isNewImage.Length ?? (k < known ? count : 0);
            var entry = new ImagesCollection(Math.Max(count, marked));
            for (int i = 0; i < entry.isNewImage.Length; i++)
            {
                if (old is not null && i < old.isNewImage.Length)
                {
                    entry.isNewImage[i] = old.isNewImage[i];
                    entry.isShowed[i] = old.isShowed[i];
                }
                else
                    entry.isNewImage[i] = i >= marked;
            }
            slots[k] = entry;
        }
        return new NewImages { collections = slots };
    }
}
