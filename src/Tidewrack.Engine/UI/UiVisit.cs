namespace Tidewrack.Engine;

/// <summary>One picture met walking the canvases in drawing order, with what its branch adds to it.</summary>
internal readonly record struct UiVisit(Graphic Graphic, RectTransform Rect, Canvas Canvas, UiRect ScreenRect, float Alpha,
    UiRect? Clip, bool BlocksRaycasts);
