/*
 * Checks that copying a window also redirects its button handlers: both the receiver and the bound
 * argument must become those of the copy. The test copies a window holding a receiver and a
 * button, clicks the copied button and looks at which receiver got which object, once for detached
 * objects and once for ones made in the scene.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CopiedHandlerTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    private sealed class Receiver : Component
    {
        public object? Got;
        public void OnClickButtons(object go) => Got = go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copied_button_calls_the_copy_with_the_copy_of_its_object(bool fromTemplate)
    {
        var window = fromTemplate ? SceneObject.CreateDetached("Window") : new SceneObject("Window");
        var receiver = window.AddComponent<Receiver>();
        var btn = fromTemplate ? SceneObject.CreateDetached("btn") : new SceneObject("btn");
        btn.SetParent(window, false);
        var button = btn.AddComponent<Button>();
        button.AddHandler(receiver, "OnClickButtons", btn);

        var copy = window.Instantiate();
        var copiedButton = copy.Find("btn")!.GetComponent<Button>()!;
        copiedButton.Click();

        var copiedReceiver = copy.GetComponent<Receiver>()!;
        Assert.Same(copy.Find("btn"), copiedReceiver.Got);
        // A handler still bound to the first window would have set this one.
        Assert.Null(receiver.Got);
    }
}
