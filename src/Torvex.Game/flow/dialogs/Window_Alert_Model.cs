/*
 * Holds the texts and the two button callbacks of a yes/no dialog. Update replaces all six values
 * together and then calls Changed. The properties only read, so a later change of text or callback
 * goes through Update.
 */
namespace Torvex.Game.Flow;

public delegate void OnYesMethod();
public delegate void OnNotMethod();

/// <summary>What the yes/no dialog shows and what its two buttons do.</summary>
public sealed class Window_Alert_Model : Model
{
    string _windowTitle = "", _windowText = "", _yesLabel = "", _notLabel = "";
    OnYesMethod? _yesMethod;
    OnNotMethod? _notMethod;

    public Window_Alert_Model() { }

    public Window_Alert_Model(string title, string text, string yesLabel, string notLabel, OnYesMethod? yesMethod, OnNotMethod? notMethod)
        => Update(title, text, yesLabel, notLabel, yesMethod, notMethod);

    public string title => _windowTitle;
    public string text => _windowText;
    public string yesLabel => _yesLabel;
    public string notLabel => _notLabel;
    public OnYesMethod? yesMethod => _yesMethod;
    public OnNotMethod? notMethod => _notMethod;

    public void Update(string title, string text, string yesLabel, string notLabel, OnYesMethod? yesMethod, OnNotMethod? notMethod)
    {
        _windowTitle = title;
        _windowText = text;
        _yesLabel = yesLabel;
        _notLabel = notLabel;
        _yesMethod = yesMethod;
        _notMethod = notMethod;
        // Comes after all six assignments: called earlier, it could let a reader pair a new title
        // with the previous callbacks.
        Changed();
    }
}
