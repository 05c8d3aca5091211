# The window test's measures on two captures of level 1 (capture.sh): one with the music switched
# off (only the effects), one with the sound switched off (only the music). Needs numpy.
#   python3 check.py EFFECTS.raw MUSIC.raw
import sys, numpy as np
sr=48000
def load(p): return np.fromfile(p,dtype='<f4').reshape(-1,2)[:,0].astype(float)
def hp(x, fc=400):
    # A fourth-order-like high-pass in the frequency domain: what a phone's small speaker leaves.
    X=np.fft.rfft(x); f=np.fft.rfftfreq(len(x),1/sr); X*= (f/fc)**4/(1+(f/fc)**4); return np.fft.irfft(X,len(x))
def db(v): return 20*np.log10(max(v,1e-12))
def windows(x,a,b,w=0.4,h=0.1):
    n=int(w*sr); s=int(h*sr); return np.array([db(np.sqrt(np.mean(x[i:i+n]**2))) for i in range(a,b-n,s)])
def sounding(x,floor=-70,gap=0.25):
    idx=np.nonzero(np.abs(x)>=10**(floor/20))[0]
    if len(idx)==0: return []
    parts=[]; first=idx[0]; last=idx[0]
    for i in idx[1:]:
        if i-last>gap*sr: parts.append((first,last+1)); first=i
        last=i
    parts.append((first,last+1)); return parts
fx=load(sys.argv[1]); mu=load(sys.argv[2])
t=sounding(mu); start=t[0][0]; end=len(mu)-sr//2
z=(mu[start:end]==0).astype(np.int8); d=np.diff(np.concatenate([[0],z,[0]])); runs=np.nonzero(d==-1)[0]-np.nonzero(d==1)[0]
print(f"music: longest digital silence {runs.max()*1000/sr if len(runs) else 0:.0f} ms; peak {db(np.abs(mu).max()):.1f} dBFS")
hm=windows(hp(mu),start+sr,end); m=np.median(hm); print(f"music through 400 Hz high-pass, median 400 ms RMS {m:.1f} dB")
parts=sounding(fx); hf=hp(fx)
print("effects: first sound at %.2f s; peak %.1f dBFS"%(parts[0][0]/sr, db(np.abs(fx).max())))
for a,b in parts:
    if b-a<sr//20: continue
    print(f"  {a/sr:6.2f}-{b/sr:6.2f} s: {windows(hf,a,b+int(0.4*sr)).max()-m:+.1f} dB from the music (high-passed)")
a,b=parts[-1]; e=windows(fx,a,min(b,a+sr),0.05,0.05)
print("last stretch, dB each 50 ms:", " ".join(f"{v:.0f}" for v in e))
def tone(x,a,b,hz):
    n=np.arange(b-a); return db(2*abs(np.sum(x[a:b]*np.exp(-2j*np.pi*hz*n/sr)))/(b-a))
a=parts[-1][0]
print("C5 under the sparkle %.0f dB, after it %.0f dB"%(tone(fx,a,a+int(0.3*sr),523.25), tone(fx,a+int(0.45*sr),a+int(0.75*sr),523.25)))
