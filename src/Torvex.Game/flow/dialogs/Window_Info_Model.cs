/*
 * Holds the three texts and the button callback of an information dialog, replaced together by
 * Update, which the second constructor also uses.
 */
namespace Torvex.Game.Flow;

public delegate void OnOkMethod();

/// <summary>What the information dialog shows: texts already localised by the caller, and what its button does.</summary>
public sealed class Window_Info_Model : Model
{
    string _windowTitle = "", _windowText = "", _okText = "";
    OnOkMethod? _okMethod;

    public Window_Info_Model() { }

    public Window_Info_Model(string title, string text, string okText, OnOkMethod? okMethod) => Update(title, text, okText, okMethod);

    public string title => _windowTitle;
    public string text => _windowText;
    public string okText => _okText;
    public OnOkMethod? okMethod => _okMethod;

    public void Update(string title, string text, string okText, OnOkMethod? okMethod)
    {
        _windowTitle = title;
        _windowText = text;
        _okText = okText;
        _okMethod = okMethod;
        // Stays last, so that whatever reacts to the change reads the new texts and callback as
        // one set.
        Changed();
    }
}
