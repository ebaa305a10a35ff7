// The implicit System.Threading import brings its own Timer and TimerCallback; in game code
// both names mean the interval timer.
global using Timer = Modules.Utilities.Timer;
global using TimerCallback = Modules.Utilities.TimerCallback;
