namespace MergeBattle.Desktop;

/// <summary>Smoothed edges (4× multisampling) where they are cheap: on with a graphics card, off on a
/// software renderer, where they cost half the frame rate. --msaa on|off forces the choice.</summary>
public enum Multisampling { Auto, On, Off }
