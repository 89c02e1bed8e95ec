using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

/// <summary>An advertisement for one of the studio's own (made-up) games, drawn with shapes.</summary>
public sealed record HouseAd(string Title, string Tagline, string Action, Color Accent, Color Backdrop, Sprite Art);
