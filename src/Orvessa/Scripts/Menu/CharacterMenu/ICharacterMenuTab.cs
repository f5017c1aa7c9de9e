namespace Vantorin.Menu;

/// <summary>
/// One tab of the character menu: the menu opens it when its button is pressed and closes it when another tab
/// opens or the menu closes. Open may be called on a tab that is already open (it should simply refresh).
/// </summary>
public interface ICharacterMenuTab
{
    void Open();

    void Close();
}
