/*
 * Shortens rectangle lookups in tests; the component's object must have a RectTransform.
 */
using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.UI;

internal static class RectExtensions
{
    public static Rect rect(this Component c) => c.GetComponent<RectTransform>()!.rect;

    public static Rect visibleRect(this Component c) => c.GetComponent<RectTransform>()!.visibleRect;
}
