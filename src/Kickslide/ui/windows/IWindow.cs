/*
 * Lets callers show, hide and query windows without knowing their types.
 */
namespace Game.UI;

public interface IWindow
{
    bool IsActive { get; }
    void Show();
    void Hide();
}
