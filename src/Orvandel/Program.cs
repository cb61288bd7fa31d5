using Orvandel;
using Orvandel.Services.Cloud;

// "Online:Provider" = cloud picks the hosted backend; the local provider needs nothing registered.
CloudServices.Register();

return GameCommandLine.Run(args, Launcher.Run);
