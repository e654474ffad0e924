namespace Engine.UI;

/// <summary>Draws immediate-mode labels once per rendered frame (debug readouts).</summary>
public interface IGuiClient
{
    void OnGui(GuiPass pass);
}
