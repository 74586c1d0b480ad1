namespace Wreckfield.Platform.UI;

/// <summary>Simple white icons the game generates instead of shipping pictures.</summary>
public enum IconShape { Star, Check, Cross, Play, Pause, ArrowLeft, ArrowRight, ArrowUp, Plus, Bolt, Lock, Coin, Gear, Home, Circle, Ring }
