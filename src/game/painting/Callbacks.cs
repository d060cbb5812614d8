namespace Fourfold.Game;

/// <summary>Callback slot carrying an area (or none). A field of this type holds at most one callable.</summary>
public delegate void EventCompleted(DetectDroplette? dd);

/// <summary>Callback slot carrying a flag.</summary>
public delegate void EventCompletedStatus(bool status);

/// <summary>Callback slot carrying the progress of a colour mix, 0 to 1.</summary>
public delegate void ColorMixingEvent(float percent);
