using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>Who sends a match's score: the result screen, the leave dialog or the turn timer.</summary>
public enum ScoreSender { Result, Leave, Timer }
