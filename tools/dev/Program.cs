// Passes the arguments to DevMain.Run and exits with its result.
return Sorvell.Dev.DevMain.Run(args);
