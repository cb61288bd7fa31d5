using Orvandel;

return GameCommandLine.Create(Launcher.Run).Parse(args).Invoke();
