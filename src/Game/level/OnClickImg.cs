
namespace Tumblo.Game.level;

/// <summary>The touch area over the play field: the level's only input. It turns pointer down and up into
/// the level controller's press state, and drops input that arrives while no piece can be taken.</summary>
public class OnClickImg : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        // In a cutting level a press below the drop strip draws a cut line instead of taking the piece.
        if (objects.cutting.SwipeController.Of(Engine)?.TryBegin(eventData.position) == true) return;
        var gc = GameController.Instance;
        if (gc == null || !gc.canPress)
        {
            Log.Line("Return");
            return;
        }
        gc.isClicked = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (objects.cutting.SwipeController.Of(Engine)?.TryEnd(eventData.position) == true) return;
        var gc = GameController.Instance;
        if (gc == null || !gc.canPress)
        {
            Log.Line("ReturnUp");
            return;
        }
        gc.isClicked = false;
    }
}
