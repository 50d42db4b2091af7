using Engine.Nodes;

/// <summary>Creates toasts from the toast template.</summary>
public sealed class ToastFactory
{
    public Toast Create(string message, Node parent)
    {
        var toast = Client.UI.Templates.Toast(message);
        // Wherever its parent sits, a toast rises at the bottom centre of the screen.
        parent.AddChild(toast.Node, worldPositionStays: true);
        return toast;
    }
}
