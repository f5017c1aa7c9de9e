using Hearth;
using Hearth.Platform;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Utils;

/// <summary>A button that opens the game's rating page, named after the running application's own identifier.</summary>
public sealed class RateApp : Script
{
    /// <summary>The page address before the identifier; set by the scene.</summary>
    public string pagePrefix = string.Empty;

    public string PageUrl => pagePrefix + Application.Identifier;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Open);

    public void Open() => Application.OpenUrl(PageUrl);
}
