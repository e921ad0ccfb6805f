// Draws the game's frames (binary, see DisplayListWriter.cs) onto a 2D canvas: the page's own, or, in a
// worker, one band of the screen, so that several cores share the drawing of a frame.
'use strict';

// sources.texture(id) gives a texture's picture, or null while it is not there; sources.fontFamily(id) the CSS
// family of a font.
function createFrameDrawer(screen, sources) {
  const { texture, fontFamily } = sources;
  const Op = { Sprite: 1, FilledImage: 2, Rectangle: 3, Text: 4, PushClip: 5, PopClip: 6, Dot: 7, Line: 8, BeginMasked: 9, EndMasked: 10, NineSlice: 11 };
  // Quads with corner colours (DisplayListWriter's Gradient and GradientSprite).
  Object.assign(Op, { Gradient: 12, GradientSprite: 13 });
  const HEADER = 20;
  const VERSION = 2;
  // Fill methods by their numbers in the display list (UiFillMethod).
  const Fill = { Horizontal: 1, Vertical: 2, Radial90: 3, Radial180: 4, Radial360: 5 };
  const decoder = new TextDecoder();
  const isWhite = (c) => c[0] === 255 && c[1] === 255 && c[2] === 255;
  const canvas = screen.canvas;
  // Where this canvas sits on the screen, in the screen's pixels: a band's first row, a text picture's corner.
  let top = 0;
  let left = 0;
  // Texts only: the frame is read for its texts, and nothing is drawn but their pictures.
  let textsOnly = false;

  // Tinted and colour-adjusted copies of texture rectangles, made once per tint and look: a canvas filter
  // on every draw costs a whole layer, a copy costs nothing after the first frame.
  const adjusted = new Map();
  const ADJUSTED_CACHE = 512;
  // A look that changes every frame (a fading background) makes a new full-size copy each frame: the copies
  // kept are bounded by their pixels too, about 32 MB.
  const ADJUSTED_PIXELS = 8 * 1024 * 1024;
  let adjustedPixels = 0;

  function dropAdjusted(k) {
    const copy = adjusted.get(k);
    if (copy !== undefined) {
      adjustedPixels -= copy.width * copy.height;
      adjusted.delete(k);
    }
  }

  // A canvas off the screen: a worker's kind, or, on a page without it, a plain one never added to the page.
  function scratchCanvas(w, h) {
    if (typeof OffscreenCanvas !== 'undefined') {
      return new OffscreenCanvas(w, h);
    }
    const c = document.createElement('canvas');
    c.width = w;
    c.height = h;
    return c;
  }

  function adjustedImage(id, image, sx, sy, sw, sh, tint, filter) {
    const k = `${id}|${sx}|${sy}|${sw}|${sh}|${tint[0]}|${tint[1]}|${tint[2]}|${filter}`;
    let copy = adjusted.get(k);
    if (copy !== undefined) {
      adjusted.delete(k);
      adjusted.set(k, copy);
      return copy;
    }
    const w = Math.max(1, Math.ceil(sw));
    const h = Math.max(1, Math.ceil(sh));
    copy = scratchCanvas(w, h);
    const c = copy.getContext('2d');
    c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    if (!isWhite(tint)) {
      c.globalCompositeOperation = 'multiply';
      c.fillStyle = `rgb(${tint[0]},${tint[1]},${tint[2]})`;
      c.fillRect(0, 0, w, h);
      c.globalCompositeOperation = 'destination-in';
      c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    }
    if (filter !== 'none') {
      // The look applies to the tinted picture, as on the Skia side.
      const tinted = copy;
      copy = scratchCanvas(w, h);
      const f = copy.getContext('2d');
      f.filter = filter;
      f.drawImage(tinted, 0, 0);
    }
    adjusted.set(k, copy);
    adjustedPixels += copy.width * copy.height;
    while (adjusted.size > 1 && (adjusted.size > ADJUSTED_CACHE || adjustedPixels > ADJUSTED_PIXELS)) {
      dropAdjusted(adjusted.keys().next().value);
    }
    return copy;
  }

  // ---- drawing -------------------------------------------------------------------------------------

  let ctx = screen;
  let scaleX = 1;
  let scaleY = 1;
  let at = 0;
  let view = null;

  const f32 = () => {
    const v = view.getFloat32(at, true);
    at += 4;
    return v;
  };
  const u32 = () => {
    const v = view.getUint32(at, true);
    at += 4;
    return v;
  };
  const u8 = () => view.getUint8(at++);
  const rect = () => [f32(), f32(), f32(), f32()];
  const matrix = () => [f32(), f32(), f32(), f32(), f32(), f32()];
  const color = () => [u8(), u8(), u8(), u8()];
  const css = (c) => `rgba(${c[0]},${c[1]},${c[2]},${c[3] / 255})`;
  
  // The frame was built for its own size; a window resized since then stretches it until the next frame.
  function transform(m, sx = 1, sy = 1) {
    ctx.setTransform(m[0] * scaleX / sx, m[1] * scaleY / sx, m[2] * scaleX / sy, m[3] * scaleY / sy, m[4] * scaleX - left, m[5] * scaleY - top);
  }

  function lookFilter(saturation, hue, brightness) {
    const plain = saturation === 1 && hue === 0 && brightness === 1;
    return plain ? 'none' : `saturate(${saturation}) hue-rotate(${hue}deg) brightness(${brightness})`;
  }

  // The picture to draw for a source rectangle, tint and look: the texture itself, or an adjusted copy.
  function picture(id, src, tint, filter = 'none') {
    const image = texture(id);
    if (!image || src[2] <= 0 || src[3] <= 0) {
      return null;
    }
    if (isWhite(tint) && filter === 'none') {
      return { image, sx: src[0], sy: src[1], sw: src[2], sh: src[3] };
    }
    const copy = adjustedImage(id, image, src[0], src[1], src[2], src[3], tint, filter);
    return { image: copy, sx: 0, sy: 0, sw: copy.width, sh: copy.height };
  }

  // The part of the canvas a frame redraws, in the canvas's pixels: all of it, or the rectangle that changed.
  let redrawn = [0, 0, 0, 0];

  // Where m, mapping the box w x h from the origin, lands on the screen: [x0, y0, x1, y1] in its pixels.
  function boxOf(m, w = 1, h = 1) {
    const x = m[4] + Math.min(0, m[0] * w) + Math.min(0, m[2] * h);
    const y = m[5] + Math.min(0, m[1] * w) + Math.min(0, m[3] * h);
    const x1 = m[4] + Math.max(0, m[0] * w) + Math.max(0, m[2] * h);
    const y1 = m[5] + Math.max(0, m[1] * w) + Math.max(0, m[3] * h);
    return [x * scaleX, y * scaleY, x1 * scaleX, y1 * scaleY];
  }

  function unite(a, b) {
    return a === null ? b : b === null ? a : [Math.min(a[0], b[0]), Math.min(a[1], b[1]), Math.max(a[2], b[2]), Math.max(a[3], b[3])];
  }

  // A picture wholly outside what is redrawn (another band's slice of the screen, or what did not change) is
  // left out rather than handed to the canvas, which would take the call and throw the pixels away. m maps
  // the unit square.
  function offCanvas(m) {
    const b = boxOf(m);
    return b[3] - top < redrawn[1] - 1 || b[1] - top > redrawn[3] + 1 || b[2] - left < redrawn[0] - 1 || b[0] - left > redrawn[2] + 1;
  }

  function drawQuad(id, src, m, tint, cut, filter = 'none') {
    if (tint[3] === 0) {
      return;
    }
    const p = picture(id, src, tint, filter);
    if (!p) {
      return;
    }
    ctx.globalAlpha = tint[3] / 255;
    if (cut) {
      transform(m);
      cut();
    }
    // Draw in texture pixels: the matrix maps the unit square, so scale it by the source size.
    transform(m, p.sw, p.sh);
    ctx.drawImage(p.image, p.sx, p.sy, p.sw, p.sh, 0, 0, p.sw, p.sh);
  }

  // The corners' blend (colours top left, top right, bottom right, bottom left) as a picture of BLEND x BLEND
  // pixels: each row's colours along it, weighted down the picture (the top row's fading out, the bottom's in) and
  // added, a bilinear blend as the Skia renderer's smoothing of a 2 x 2 picture gives. Gradients rather than a
  // stretched 2 x 2 picture: the browser's smoothing steps a stretched pixel in sixteenths, which shows as bands.
  const BLEND = 64;
  function blendRow(left, right, fadesOut) {
    const p = new OffscreenCanvas(BLEND, BLEND);
    const c = p.getContext('2d');
    const along = c.createLinearGradient(0, 0, BLEND, 0);
    along.addColorStop(0, css(left));
    along.addColorStop(1, css(right));
    c.fillStyle = along;
    c.fillRect(0, 0, BLEND, BLEND);
    const down = c.createLinearGradient(0, 0, 0, BLEND);
    down.addColorStop(0, fadesOut ? '#000' : 'rgba(0,0,0,0)');
    down.addColorStop(1, fadesOut ? 'rgba(0,0,0,0)' : '#000');
    c.globalCompositeOperation = 'destination-in';
    c.fillStyle = down;
    c.fillRect(0, 0, BLEND, BLEND);
    return p;
  }

  function blendPicture(corners) {
    const [tl, tr, br, bl] = corners;
    const p = blendRow(tl, tr, true);
    const c = p.getContext('2d');
    c.globalCompositeOperation = 'lighter';
    c.drawImage(blendRow(bl, br, false), 0, 0);
    return p;
  }

  function drawGradient(m, corners) {
    ctx.globalAlpha = 1;
    transform(m, BLEND, BLEND);
    ctx.drawImage(blendPicture(corners), 0, 0);
  }

  // The picture multiplied by the corners' blend, colour and alpha (the Skia renderer's modulate), on a copy of at
  // least BLEND pixels a side; corners change with the colours, so the copy is not kept.
  function drawGradientQuad(id, src, m, corners) {
    const image = texture(id);
    if (!image || src[2] <= 0 || src[3] <= 0) {
      return;
    }
    const w = Math.max(BLEND, Math.ceil(src[2]));
    const h = Math.max(BLEND, Math.ceil(src[3]));
    const copy = new OffscreenCanvas(w, h);
    const c = copy.getContext('2d');
    c.imageSmoothingQuality = 'low';
    c.drawImage(image, src[0], src[1], src[2], src[3], 0, 0, w, h);
    c.globalCompositeOperation = 'multiply';
    c.drawImage(blendPicture(corners.map((k) => [k[0], k[1], k[2], 255])), 0, 0, w, h);
    c.globalCompositeOperation = 'destination-in';
    c.drawImage(image, src[0], src[1], src[2], src[3], 0, 0, w, h);
    c.drawImage(blendPicture(corners), 0, 0, w, h);
    ctx.globalAlpha = 1;
    transform(m, w, h);
    ctx.drawImage(copy, 0, 0);
  }

  // Angles in the unit square, y down: a growing angle turns clockwise on the screen.
  const radial = {
    [Fill.Radial90]: { total: Math.PI / 2, starts: [[0, 1, -Math.PI / 2], [0, 0, 0], [1, 0, Math.PI / 2], [1, 1, Math.PI]] },
    [Fill.Radial180]: { total: Math.PI, starts: [[0.5, 1, Math.PI], [0, 0.5, -Math.PI / 2], [0.5, 0, 0], [1, 0.5, Math.PI / 2]] },
    [Fill.Radial360]: { total: 2 * Math.PI, starts: [[0.5, 0.5, Math.PI / 2], [0.5, 0.5, 0], [0.5, 0.5, -Math.PI / 2], [0.5, 0.5, Math.PI]] },
  };

  function fillCut(method, origin, clockwise, amount) {
    return () => {
      ctx.beginPath();
      if (method === Fill.Horizontal) {
        ctx.rect(origin === 0 ? 0 : 1 - amount, 0, amount, 1);
      } else if (method === Fill.Vertical) {
        // Origin 0 is the bottom.
        ctx.rect(0, origin === 0 ? 1 - amount : 0, 1, amount);
      } else if (radial[method]) {
        const { total, starts } = radial[method];
        const [cx, cy, start] = starts[origin & 3];
        const from = clockwise ? start : start + (method === Fill.Radial360 ? 0 : total);
        const sweep = total * amount * (clockwise ? 1 : -1);
        ctx.moveTo(cx, cy);
        const steps = 48;
        for (let s = 0; s <= steps; s++) {
          const a = from + sweep * s / steps;
          ctx.lineTo(cx + 2 * Math.cos(a), cy + 2 * Math.sin(a));
        }
        ctx.closePath();
      }
      ctx.clip();
    };
  }

  function drawNineSlice(id, src, border, size, m, tint) {
    if (tint[3] === 0) {
      return;
    }
    const p = picture(id, src, tint);
    if (!p) {
      return;
    }
    const [l, t, r, b] = border.map((v) => Math.max(0, v));
    const [w, h] = size;
    // The copy of a tinted picture may be rounded up; its borders scale with it.
    const kx = p.sw / src[2];
    const ky = p.sh / src[3];
    const fx = l + r > w && l + r > 0 ? w / (l + r) : 1;
    const fy = t + b > h && t + b > 0 ? h / (t + b) : 1;
    const sx = [p.sx, p.sx + l * kx, p.sx + p.sw - r * kx, p.sx + p.sw];
    const sy = [p.sy, p.sy + t * ky, p.sy + p.sh - b * ky, p.sy + p.sh];
    const dx = [0, l * fx, w - r * fx, w];
    const dy = [0, t * fy, h - b * fy, h];
    ctx.globalAlpha = tint[3] / 255;
    transform(m);
    for (let row = 0; row < 3; row++) {
      for (let column = 0; column < 3; column++) {
        const sw = sx[column + 1] - sx[column];
        const sh = sy[row + 1] - sy[row];
        const dw = dx[column + 1] - dx[column];
        const dh = dy[row + 1] - dy[row];
        if (sw > 0 && sh > 0 && dw > 0 && dh > 0) {
          ctx.drawImage(p.image, sx[column], sy[row], sw, sh, dx[column], dy[row], dw, dh);
        }
      }
    }
  }

  function drawDot(m, c) {
    ctx.globalAlpha = 1;
    transform(m);
    const gradient = ctx.createRadialGradient(0.5, 0.5, 0, 0.5, 0.5, 0.5);
    gradient.addColorStop(0, css(c));
    gradient.addColorStop(1, `rgba(${c[0]},${c[1]},${c[2]},0)`);
    ctx.fillStyle = gradient;
    ctx.beginPath();
    ctx.ellipse(0.5, 0.5, 0.5, 0.5, 0, 0, 2 * Math.PI);
    ctx.fill();
  }

  function drawLine(points, w0, w1, c0, c1) {
    ctx.globalAlpha = 1;
    ctx.setTransform(scaleX, 0, 0, scaleY, -left, -top);
    ctx.lineCap = 'round';
    const n = points.length;
    for (let i = 0; i + 1 < n; i++) {
      const t = n <= 2 ? 0.5 : (i + 0.5) / (n - 1);
      const mix = (a, b) => Math.round(a + (b - a) * t);
      ctx.lineWidth = w0 + (w1 - w0) * t;
      ctx.strokeStyle = `rgba(${mix(c0[0], c1[0])},${mix(c0[1], c1[1])},${mix(c0[2], c1[2])},${mix(c0[3], c1[3]) / 255})`;
      ctx.beginPath();
      ctx.moveTo(points[i][0], points[i][1]);
      ctx.lineTo(points[i + 1][0], points[i + 1][1]);
      ctx.stroke();
    }
  }

  // The same placement as TextPlacement.cs: the engine broke the lines, the block sits by its anchor and
  // its lines line up by the alignment; nothing is wrapped again.
  function placeLines(texts, lineHeight, ascent, anchor, alignment) {
    const lines = texts.map((line) => [line, ctx.measureText(line).width]);
    const blockWidth = Math.max(0, ...lines.map((l) => l[1]));
    const blockHeight = lines.length * lineHeight;
    const column = anchor % 3;
    const row = Math.floor(anchor / 3);
    const left = column === 0 ? 0 : column === 1 ? -blockWidth / 2 : -blockWidth;
    const top = row === 0 ? 0 : row === 1 ? -blockHeight / 2 : -blockHeight;
    return lines.map(([line, width], i) => ({
      text: line,
      x: alignment === 1 ? left + (blockWidth - width) / 2 : alignment === 2 ? left + blockWidth - width : left,
      baseline: top + i * lineHeight + ascent,
    }));
  }

  function drawText(m, c, size, lineHeight, font, anchor, flags, lines) {
    if (c[3] === 0 || lines.every((line) => line.length === 0) || size <= 0) {
      return;
    }
    ctx.globalAlpha = 1;
    transform(m);
    ctx.fillStyle = css(c);
    // Bold text comes with a bold font of its own; italic is the upright face slanted.
    ctx.font = `${flags & 2 ? 'italic ' : ''}${size}px ${fontFamily(font)}`;
    ctx.textAlign = 'left';
    ctx.textBaseline = 'alphabetic';
    // The engine measures text unkerned (as Skia draws it); so does the page, or its lines would not fit their layout.
    ctx.fontKerning = 'none';
    const ascent = ctx.measureText('Hg').fontBoundingBoxAscent || size * 0.8;
    for (const line of placeLines(lines, lineHeight, ascent, anchor, (flags >> 2) & 3)) {
      ctx.fillText(line.text, line.x, line.baseline);
    }
  }

  // A text drawn on a canvas of its own (made by makeCanvas), which goes on the screen at whole pixels (x, y)
  // with no resampling: the same pixels as drawing it in place.
  function textPicture(makeCanvas, m, c, size, lineHeight, font, anchor, flags, lines) {
    if (c[3] === 0 || lines.every((line) => line.length === 0) || size <= 0) {
      return null;
    }
    const screenCtx = ctx;
    ctx.font = `${flags & 2 ? 'italic ' : ''}${size}px ${fontFamily(font)}`;
    ctx.fontKerning = 'none';
    const metrics = ctx.measureText('Hg');
    const ascent = metrics.fontBoundingBoxAscent || size * 0.8;
    const descent = metrics.fontBoundingBoxDescent || size * 0.3;
    const placed = placeLines(lines, lineHeight, ascent, anchor, (flags >> 2) & 3);
    // Glyphs may reach past their advance (slanted, swashed): an em of room on every side.
    let x0 = Infinity;
    let x1 = -Infinity;
    for (const line of placed) {
      x0 = Math.min(x0, line.x);
      x1 = Math.max(x1, line.x + ctx.measureText(line.text).width);
    }
    const pad = size;
    const box = [x0 - pad, placed[0].baseline - ascent - pad, x1 + pad, placed[placed.length - 1].baseline + descent + pad];
    const a = m[0] * scaleX;
    const b = m[1] * scaleY;
    const cc = m[2] * scaleX;
    const d = m[3] * scaleY;
    const e = m[4] * scaleX;
    const f = m[5] * scaleY;
    let minX = Infinity;
    let minY = Infinity;
    let maxX = -Infinity;
    let maxY = -Infinity;
    for (const [x, y] of [[box[0], box[1]], [box[2], box[1]], [box[0], box[3]], [box[2], box[3]]]) {
      const px = a * x + cc * y + e;
      const py = b * x + d * y + f;
      minX = Math.min(minX, px);
      maxX = Math.max(maxX, px);
      minY = Math.min(minY, py);
      maxY = Math.max(maxY, py);
    }
    const x = Math.floor(minX);
    const y = Math.floor(minY);
    const w = Math.ceil(maxX) - x;
    const h = Math.ceil(maxY) - y;
    if (!(w > 0 && h > 0 && w <= 8192 && h <= 8192)) {
      return null;
    }
    const picture = makeCanvas(w, h);
    ctx = picture.getContext('2d');
    left = x;
    top = y;
    drawText(m, c, size, lineHeight, font, anchor, flags, lines);
    left = 0;
    top = 0;
    ctx = screenCtx;
    return { canvas: picture, x, y };
  }

  function drawTextPicture(p) {
    if (!p) {
      return;
    }
    ctx.globalAlpha = 1;
    ctx.setTransform(1, 0, 0, 1, -left, -top);
    ctx.drawImage(p.image, p.x, p.y);
  }

  // Masked groups draw into a layer of their own, which the masks then cut before it joins the screen.
  const layers = [];
  const groups = [];
  const cutFilters = new Map();

  function layer(depth) {
    let entry = layers[depth];
    if (!entry) {
      const c = typeof document === 'undefined' ? new OffscreenCanvas(canvas.width, canvas.height) : document.createElement('canvas');
      entry = { canvas: c, ctx: c.getContext('2d') };
      layers[depth] = entry;
    }
    if (entry.canvas.width !== canvas.width || entry.canvas.height !== canvas.height) {
      entry.canvas.width = canvas.width;
      entry.canvas.height = canvas.height;
    }
    entry.ctx.setTransform(1, 0, 0, 1, 0, 0);
    entry.ctx.globalAlpha = 1;
    entry.ctx.filter = 'none';
    entry.ctx.globalCompositeOperation = 'source-over';
    entry.ctx.clearRect(0, 0, canvas.width, canvas.height);
    return entry;
  }

  // A hard alpha cut-off as an SVG filter (the canvas has no threshold of its own), one per cut-off value.
  function cutFilter(cutoff) {
    const key = cutoff.toFixed(3);
    let id = cutFilters.get(key);
    if (!id) {
      id = `mask-cut-${cutFilters.size}`;
      const ns = 'http://www.w3.org/2000/svg';
      const svg = document.createElementNS(ns, 'svg');
      svg.setAttribute('width', '0');
      svg.setAttribute('height', '0');
      svg.style.position = 'absolute';
      const filter = document.createElementNS(ns, 'filter');
      filter.id = id;
      const transfer = document.createElementNS(ns, 'feComponentTransfer');
      const alpha = document.createElementNS(ns, 'feFuncA');
      alpha.setAttribute('type', 'linear');
      alpha.setAttribute('slope', '1000');
      alpha.setAttribute('intercept', String(-Math.min(cutoff, 0.999) * 1000));
      transfer.append(alpha);
      filter.append(transfer);
      svg.append(filter);
      document.body.append(svg);
      cutFilters.set(key, id);
    }
    return `url(#${id})`;
  }

  // A worker has no SVG filters: the same cut-off, by the filter's own formula, on the drawn mask's pixels.
  function cutInWorker(shape, image, mask) {
    const scratch = layer(0);
    ctx = scratch.ctx;
    transform(mask.m, mask.src[2], mask.src[3]);
    ctx.drawImage(image, mask.src[0], mask.src[1], mask.src[2], mask.src[3], 0, 0, mask.src[2], mask.src[3]);
    const pixels = ctx.getImageData(0, 0, canvas.width, canvas.height);
    const d = pixels.data;
    const cut = Math.min(mask.cutoff, 0.999) * 1000;
    for (let i = 0; i < d.length; i += 4) {
      const a = Math.min(1, Math.max(0, (d[i + 3] / 255) * 1000 - cut));
      d[i] = 0;
      d[i + 1] = 0;
      d[i + 2] = 0;
      d[i + 3] = Math.round(a * 255);
    }
    ctx.putImageData(pixels, 0, 0);
    ctx = shape.ctx;
    ctx.save();
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.drawImage(scratch.canvas, 0, 0);
    ctx.restore();
  }

  function beginMasked(outside, masks) {
    groups.push({ outside, masks, parent: ctx });
    ctx = layer(groups.length * 2 - 1).ctx;
  }

  function endMasked() {
    const group = groups.pop();
    if (!group) {
      return;
    }
    const content = ctx;
    const shape = layer(groups.length * 2 + 2);
    ctx = shape.ctx;
    for (const mask of group.masks) {
      const image = texture(mask.id);
      if (!image || mask.src[2] <= 0 || mask.src[3] <= 0) {
        continue;
      }
      if (typeof document === 'undefined') {
        cutInWorker(shape, image, mask);
        continue;
      }
      ctx.filter = cutFilter(mask.cutoff);
      transform(mask.m, mask.src[2], mask.src[3]);
      ctx.drawImage(image, mask.src[0], mask.src[1], mask.src[2], mask.src[3], 0, 0, mask.src[2], mask.src[3]);
    }
    content.setTransform(1, 0, 0, 1, 0, 0);
    content.globalAlpha = 1;
    content.filter = 'none';
    content.globalCompositeOperation = group.outside ? 'destination-out' : 'destination-in';
    content.drawImage(shape.canvas, 0, 0);
    content.globalCompositeOperation = 'source-over';
    ctx = group.parent;
    ctx.save();
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.filter = 'none';
    ctx.drawImage(content.canvas, 0, 0);
    ctx.restore();
  }

  let versionWarned = false;

  // Draws a frame onto the canvas, which holds the rows from bandTop of a screen of screenWidth x screenHeight;
  // its texts are drawn in place, or from texts, their pictures in the frame's order. With a part (x0, y0, x1,
  // y1 in the screen's pixels) only that part of the canvas is drawn anew; the rest keeps the last frame.
  function draw(data, screenWidth = canvas.width, screenHeight = canvas.height, bandTop = 0, texts = null, part = null) {
    view = data;
    top = bandTop;
    left = 0;
    let textIndex = 0;
    const drawing = !textsOnly;
    if (view.byteLength < HEADER || view.getUint8(0) !== 1) {
      return;
    }
    if (view.getUint8(1) !== VERSION) {
      if (!versionWarned) {
        versionWarned = true;
        console.warn(`display: frames of version ${view.getUint8(1)} cannot be drawn by this page; reload it`);
      }
      return;
    }
    const width = view.getUint16(8, true);
    const height = view.getUint16(10, true);
    scaleX = width > 0 ? screenWidth / width : 1;
    scaleY = height > 0 ? screenHeight / height : 1;
    at = 12;
    const clear = color();
    const count = view.getUint32(16, true);
    at = HEADER;
    ctx = screen;
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.filter = 'none';
    redrawn = part
      ? [Math.max(0, part[0]), Math.max(0, part[1] - top), Math.min(canvas.width, part[2]), Math.min(canvas.height, part[3] - top)]
      : [0, 0, canvas.width, canvas.height];
    if (drawing) {
      ctx.save();
      if (part) {
        ctx.beginPath();
        ctx.rect(redrawn[0], redrawn[1], redrawn[2] - redrawn[0], redrawn[3] - redrawn[1]);
        ctx.clip();
      }
      ctx.fillStyle = `rgb(${clear[0]},${clear[1]},${clear[2]})`;
      ctx.fillRect(redrawn[0], redrawn[1], redrawn[2] - redrawn[0], redrawn[3] - redrawn[1]);
    }
    const clips = [];
    try {
      for (let i = 0; i < count && at < view.byteLength; i++) {
        const start = at;
        let box = null;
        let text = null;
        const op = u8();
        switch (op) {
          case Op.Sprite: {
            const id = u32();
            const src = rect();
            const m = matrix();
            const tint = color();
            const saturation = f32();
            const hue = f32();
            const brightness = f32();
            if (drawing) {
              if (!offCanvas(m)) {
                drawQuad(id, src, m, tint, null, lookFilter(saturation, hue, brightness));
              }
            } else {
              box = boxOf(m);
              onTexture(id, box);
            }
            break;
          }
          case Op.FilledImage: {
            const id = u32();
            const src = rect();
            const m = matrix();
            const tint = color();
            const method = u8();
            const origin = u8();
            const clockwise = u8() === 1;
            at++;
            const amount = f32();
            if (!drawing) {
              box = boxOf(m);
              onTexture(id, box);
            } else if (amount > 0) {
              ctx.save();
              drawQuad(id, src, m, tint, amount >= 1 ? null : fillCut(method, origin, clockwise, amount));
              ctx.restore();
            }
            break;
          }
          case Op.NineSlice: {
            const id = u32();
            const src = rect();
            const border = [f32(), f32(), f32(), f32()];
            const size = [f32(), f32()];
            const m = matrix();
            const tint = color();
            if (drawing) {
              ctx.save();
              drawNineSlice(id, src, border, size, m, tint);
              ctx.restore();
            } else {
              box = boxOf(m, size[0], size[1]);
              onTexture(id, box);
            }
            break;
          }
          case Op.Rectangle: {
            const m = matrix();
            const c = color();
            box = boxOf(m);
            if (drawing) {
              ctx.globalAlpha = 1;
              transform(m);
              ctx.fillStyle = css(c);
              ctx.fillRect(0, 0, 1, 1);
            }
            break;
          }
          case Op.Dot: {
            const m = matrix();
            const c = color();
            box = boxOf(m);
            if (drawing) {
              drawDot(m, c);
            }
            break;
          }
          case Op.Gradient: {
            const m = matrix();
            const corners = [color(), color(), color(), color()];
            box = boxOf(m);
            if (drawing && !offCanvas(m)) {
              drawGradient(m, corners);
            }
            break;
          }
          case Op.GradientSprite: {
            const id = u32();
            const src = rect();
            const m = matrix();
            const corners = [color(), color(), color(), color()];
            if (drawing) {
              if (!offCanvas(m)) {
                drawGradientQuad(id, src, m, corners);
              }
            } else {
              box = boxOf(m);
              onTexture(id, box);
            }
            break;
          }
          case Op.Line: {
            const n = u32();
            const points = [];
            for (let p = 0; p < n; p++) {
              points.push([f32(), f32()]);
            }
            const w0 = f32();
            const w1 = f32();
            const c0 = color();
            const c1 = color();
            if (drawing) {
              drawLine(points, w0, w1, c0, c1);
            } else {
              const r = Math.max(w0, w1) / 2;
              for (const [x, y] of points) {
                box = unite(box, [(x - r) * scaleX, (y - r) * scaleY, (x + r) * scaleX, (y + r) * scaleY]);
              }
            }
            break;
          }
          case Op.Text: {
            const m = matrix();
            const c = color();
            const size = f32();
            const lineHeight = f32();
            const font = view.getUint16(at, true);
            at += 2;
            const anchor = u8();
            const flags = u8();
            const n = u32();
            const lines = [];
            for (let k = 0; k < n && at < view.byteLength; k++) {
              const length = u32();
              lines.push(decoder.decode(new Uint8Array(view.buffer, view.byteOffset + at, length)));
              at += length;
            }
            if (textsOnly) {
              text = onText(m, c, size, lineHeight, font, anchor, flags, lines);
              box = text && text.w > 0 ? [text.x, text.y, text.x + text.w, text.y + text.h] : null;
            } else if (texts) {
              drawTextPicture(texts[textIndex]);
            } else {
              drawText(m, c, size, lineHeight, font, anchor, flags, lines);
            }
            textIndex++;
            break;
          }
          case Op.PushClip: {
            const m = matrix();
            box = boxOf(m);
            if (drawing) {
              ctx.save();
              transform(m);
              ctx.beginPath();
              ctx.rect(0, 0, 1, 1);
              ctx.clip();
              clips.push(ctx);
            }
            break;
          }
          case Op.PopClip:
            if (clips.length > 0) {
              clips.pop().restore();
            }
            break;
          case Op.BeginMasked: {
            const outside = u8() === 1;
            const n = u8();
            at += 2;
            const masks = [];
            for (let k = 0; k < n; k++) {
              masks.push({ id: u32(), src: rect(), m: matrix(), cutoff: f32() });
            }
            if (drawing) {
              beginMasked(outside, masks);
            } else {
              for (const mask of masks) {
                const b = boxOf(mask.m);
                box = unite(box, b);
                onTexture(mask.id, b);
              }
            }
            break;
          }
          case Op.EndMasked:
            if (drawing) {
              endMasked();
            }
            break;
          default:
            console.warn(`display: unknown draw command ${op}; the rest of the frame is skipped`);
            i = count;
        }
        if (textsOnly) {
          onCommand(start, at, box, text);
        }
      }
    } catch (error) {
      console.warn('display: a frame could not be read to its end', error);
    }
    while (groups.length > 0) {
      endMasked();
    }
    while (clips.length > 0) {
      clips.pop().restore();
    }
    ctx = screen;
    if (drawing) {
      ctx.restore();
    }
    ctx.setTransform(1, 0, 0, 1, 0, 0);
  }

  let onText = null;
  let onTexture = null;
  let onCommand = null;

  // Reads a frame for the textures it uses (texture(id, box) for each use) and its texts: picture(key, render)
  // gives each one's picture, render() making it anew. Gives the texts' pictures in order and the frame's
  // commands: where each lies in the frame's bytes, what of the screen it can touch ([x0, y0, x1, y1], or null
  // for nothing) and the picture of a text.
  function textsOf(data, screenWidth, screenHeight, makeCanvas, picture, texture) {
    const found = [];
    const commands = [];
    onTexture = texture;
    onText = (m, c, size, lineHeight, font, anchor, flags, lines) => {
      const key = `${m}|${scaleX}|${scaleY}|${c}|${size}|${lineHeight}|${fontFamily(font)}|${anchor}|${flags}|${lines.join('\n')}`;
      const entry = picture(key, () => textPicture(makeCanvas, m, c, size, lineHeight, font, anchor, flags, lines));
      found.push(entry);
      return entry;
    };
    onCommand = (start, end, box, text) => commands.push({ start, end, box, text });
    textsOnly = true;
    try {
      draw(data, screenWidth, screenHeight);
    } finally {
      textsOnly = false;
      onText = null;
      onTexture = null;
      onCommand = null;
    }
    return { texts: found, commands };
  }

  // Lets go of the adjusted copies of a texture that is no longer drawn.
  function forget(id) {
    const prefix = `${id}|`;
    for (const k of [...adjusted.keys()]) {
      if (k.startsWith(prefix)) {
        dropAdjusted(k);
      }
    }
  }

  return { draw, textsOf, forget };
}

// Draws a band of each frame the page sends (handle(message)), with the textures the page fetched once and
// shared and the pictures of its texts, which the page drew; answers by post(message). It runs in a worker, or
// on the page itself when the page draws by itself.
function createBandDrawer(post) {
  const images = new Map();
  const texts = new Map();
  let band = null;
  let drawer = null;

  const sources = {
    texture: (id) => images.get(id) ?? null,
    fontFamily: () => 'sans-serif',
  };

  return (m) => {
    switch (m.t) {
      case 'canvas':
        band = m.canvas;
        drawer = createFrameDrawer(band.getContext('2d', { alpha: false }), sources);
        break;
      case 'texture':
        (m.blob ? createImageBitmap(m.blob) : Promise.resolve(null))
          .then((image) => images.set(m.id, image), (error) => {
            images.set(m.id, null);
            console.warn(`display: texture ${m.id} could not be loaded`, error);
          })
          .finally(() => post({ t: 'loaded', id: m.id }));
        break;
      case 'forget':
        images.get(m.id)?.close();
        images.delete(m.id);
        drawer?.forget(m.id);
        break;
      case 'frame': {
        const resized = band.width !== m.width || band.height !== m.height;
        if (resized) {
          band.width = m.width;
          band.height = m.height;
        }
        // Old ones go first: a text let go of and drawn again since the last frame comes back under its key.
        for (const key of m.oldTexts) {
          texts.get(key)?.close();
          texts.delete(key);
        }
        for (const [key, image] of m.newTexts) {
          texts.set(key, image);
        }
        const pictures = m.texts.map((p) => (p && texts.has(p.key) ? { image: texts.get(p.key), x: p.x, y: p.y } : null));
        const started = performance.now();
        // A canvas just sized is blank: it is drawn whole.
        const part = resized ? null : m.part;
        drawer.draw(new DataView(m.data), m.screenWidth, m.screenHeight, m.top, pictures, part);
        // The band is drawn out at the end of this task: the reply waits for it, so a drawn frame is on the screen.
        const inRows = (t) => t !== null && t.y + t.h > m.top && t.y < m.top + m.height;
        const missing = pictures.reduce((n, p, i) => (p === null && inRows(m.texts[i]) ? n + 1 : n), 0);
        setTimeout(() => post({ t: 'drawn', seq: m.seq, ms: performance.now() - started, missing }), 0);
        break;
      }
      case 'close':
        for (const [id, image] of images) {
          image?.close();
          drawer?.forget(id);
        }
        images.clear();
        // The texts' pictures are the page's own (on the page) or go with the worker.
        texts.clear();
        break;
      default:
        break;
    }
  };
}

if (typeof document === 'undefined' && typeof self !== 'undefined' && typeof self.postMessage === 'function') {
  const handle = createBandDrawer((m) => self.postMessage(m));
  self.onmessage = (e) => handle(e.data);
}
