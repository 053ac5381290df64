using Versefold.Platform.Scenes;

namespace Versefold.Templates;

/// <summary>One entry of the transition picker: its label and the transition blueprint.</summary>
public class Transitions
{
    public string TransactionName = "";
    public Blueprint? Transition;
}
