using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>The engine's Java player class: its static field holds the one running activity.</summary>
public sealed class GamePlayer(ActivityObject activity) : JavaStandIn
{
    public override object? Get(string field) => field == JavaNames.CurrentActivity ? activity : base.Get(field);
}
