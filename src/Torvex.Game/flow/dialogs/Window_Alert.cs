/*
 * Puts a yes/no question by storing its texts and callbacks in the bound model, from which
 * UpdateView fills the labels. StartControllerView must have run before show, which otherwise only
 * logs an error.
 */
using Torvex.Engine.UI;

namespace Torvex.Game.Flow;

/// <summary>The yes/no dialog the director owns for the whole run.</summary>
public sealed class Window_Alert : WidgetControllerView
{
    public Label? title;
    public Label? text;
    public Label? yesLabel;
    public Label? notLabel;
    public Window_Alert_Model? _waModel;

    /// <summary>
    /// A model of any other type leaves the field null, as if unbound.
    /// </summary>
    public override void StartControllerView() => _waModel = _model as Window_Alert_Model;

    public override void UpdateView()
    {
        if (_waModel == null) return;
        if (yesLabel != null) yesLabel.Text = _waModel.yesLabel;
        if (notLabel != null) notLabel.Text = _waModel.notLabel;
        if (title != null) title.Text = _waModel.title;
        if (text != null) text.Text = _waModel.text;
    }

    public void show(string windowTitle, string windowText, string yesLabel, string notLabel, OnYesMethod? yesMethod, OnNotMethod? notMethod)
    {
        if (_waModel == null)
        {
            Platform.Log.Error("Window_Alert " + Name + " is not bound");
            return;
        }
        _waModel.Update(windowTitle, windowText, yesLabel, notLabel, yesMethod, notMethod);
        isVisible = true;
    }

    /// <summary>Closes the question without either answer.</summary>
    public void Dismiss() => isVisible = false;

    public void onYes_btn()
    {
        // Hidden before the callback runs, so a callback that calls show again leaves its new
        // question visible.
        isVisible = false;
        _waModel?.yesMethod?.Invoke();
    }

    public void onNot_btn()
    {
        // Hides first, as for yes; with a null callback the dialog just closes.
        isVisible = false;
        _waModel?.notMethod?.Invoke();
    }
}
