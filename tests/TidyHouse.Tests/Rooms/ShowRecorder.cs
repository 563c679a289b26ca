
namespace TidyHouse.Tests.Rooms;

/// <summary>Writes down, in order, the objects that come on screen: the rigs of a room's flow put one on
/// every object it shows and hides.</summary>
sealed class ShowRecorder(List<string> shown) : Component, IActivationAware
{
    public void OnActivated() => shown.Add(GameObject.Name);
}
