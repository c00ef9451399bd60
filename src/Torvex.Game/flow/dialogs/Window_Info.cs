using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>The one-button information dialog the director owns for the whole run.</summary>
public sealed class Window_Info : WidgetControllerView
{
    public Label? title;
    public Label? text;
    public Label? okLabel;
    public Window_Info_Model? _wiModel;

    public override void StartControllerView() => _wiModel = _model as Window_Info_Model;

    public override void UpdateView()
    {
        if (_wiModel == null) return;
        if (title != null) title.Text = _wiModel.title;
        if (text != null) text.Text = _wiModel.text;
        if (okLabel != null) okLabel.Text = _wiModel.okText;
    }

    public void show(string windowTitle, string windowText, string okText, OnOkMethod? okMethod)
    {
        if (_wiModel == null)
        {
            Platform.Log.Error("Window_Info " + Name + " is not bound");
            return;
        }
        _wiModel.Update(windowTitle, windowText, okText, okMethod);
        isVisible = true;
    }

    /// <summary>Hides first, so the callback may open the dialog again with new texts.</summary>
    public void onOk_btn()
    {
        isVisible = false;
        _wiModel?.okMethod?.Invoke();
    }
}
