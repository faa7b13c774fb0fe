/*
 * Appends one word per pointer call in the order of arrival, so a test can compare the whole
 * sequence and catch missing, repeated or misplaced calls.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

/// <summary>Records the pointer calls it gets.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Calls = [];

    public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
}
