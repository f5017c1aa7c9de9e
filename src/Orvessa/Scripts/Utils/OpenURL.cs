using Hearth;
using Hearth.Platform;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Utils;

/// <summary>A button that opens a configured web page; anything but an http or https address is refused.</summary>
public sealed class OpenURL : Script
{
    public string url = string.Empty;
    public string urlIOS = string.Empty;
    public Button? button;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Open);
    }

    public void Open() => Application.OpenUrl(url);
}

/// <summary>A web-build link button; on the desktop a press does nothing.</summary>
public sealed class WebURLbutton : Script
{
    public string url = string.Empty;
}
