namespace Dotmosa.Engagement;

/// <summary>The promotion list: the promoted apps in the order in which their pictures are numbered.</summary>
public sealed class AdsModel
{
    public Advert[]? ads;

    /// <summary>The entries; a list without any reads as empty.</summary>
    public Advert[] Entries => ads ?? [];
}
