using Dotmosa.Engagement;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Engagement;

/// <summary>What the promotion panel shows the player: its "Name" and "Picture" children.</summary>
internal static class PromotionShown
{
    public static string ShownName(this AdsChanger panel) =>
        panel.GameObject.Transform.Find("Name")!.GameObject.RequireComponent<Text>().Value;

    public static Texture2D? ShownPicture(this AdsChanger panel) =>
        panel.GameObject.Transform.Find("Picture")!.GameObject.RequireComponent<Image>().Texture;
}
