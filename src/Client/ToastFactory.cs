using Engine.Nodes;

/// <summary>Creates toasts from the toast template.</summary>
public sealed class ToastFactory
{
    public Toast Create(string message, Node parent)
    {
        var toast = Client.UI.Templates.Toast(message);
        parent.AddChild(toast.Node);
        return toast;
    }
}
