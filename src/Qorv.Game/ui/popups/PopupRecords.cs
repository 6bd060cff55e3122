
namespace Qorv.UI;

// The toast record (the hub emits the toast event instead of passing it).

public class ToastProperties : PanelProperties
{
    public string message = "";

    public ToastProperties() { }

    public ToastProperties(string message) => this.message = message ?? "";
}
